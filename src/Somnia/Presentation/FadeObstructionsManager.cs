using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;

namespace Somnia.Presentation;

/// <summary>
/// Every frame, looks from the camera at each registered target and hides whatever stands in the
/// way; once clear, the object is shown again and fades back to opaque. One per scene.
/// </summary>
public sealed class FadeObstructionsManager : Behaviour
{
    /// <summary>An object being faded out or back in.</summary>
    public sealed class FadeObject
    {
        public FadeObject(SceneObject subject, FadeObjectOptions? options)
        {
            Subject = subject;
            Options = options;
        }

        public SceneObject Subject { get; internal set; }
        public FadeObjectOptions? Options { get; internal set; }

        /// <summary>The current alpha, 1 when the record is made.</summary>
        public float TransparencyLevel { get; set; } = 1f;

        // The fade made the renderer's own copy, so it hands the copy back once opaque again.
        internal bool madeCopy;
    }

    /// <summary>Tells the manager when a target or faded object goes away.</summary>
    public sealed class NotifyFadeSystem : Behaviour
    {
        protected override void OnDestroy()
        {
            var manager = Instance;
            if (manager is null || manager.IsDestroyed) return;
            var o = SceneObject;
            manager.RemoveFadingObject(o);
            manager.UnRegisterShouldBeVisible(o);
        }
    }

    static readonly InstanceSlot<FadeObstructionsManager> instance = new();

    /// <summary>The scene's manager: the first one created.</summary>
    public static FadeObstructionsManager? Instance => instance.Current;

    /// <summary>The viewpoint.</summary>
    public Camera? Camera;

    public float FadeOutSeconds = 0.5f;
    public float FadeInSeconds = 0.5f;
    public float RayRadius = 0.25f;
    public float FinalAlpha = 0.1f;
    public int LayerMask = PhysicsWorld.AllLayers;

    // Room up front: more walls in the way at once than ever before must not grow a list mid-game.
    public List<FadeObject> HiddenObjects = new(32);
    public List<SceneObject> ShouldBeVisibleObjects = new(8);
    public List<SceneObject> objectsInWay = new(32);

    /// <summary>Keeps the missing-camera error to one message.</summary>
    public bool loggedCameraError;

    readonly List<RaycastHit> hits = new(16);

    protected override void Awake()
    {
        var current = instance.Of(Runtime);
        if (current is not null && !ReferenceEquals(current, this))
        {
            Log.Error("There should be only one Veilbreak component in your scene");
            return;
        }
        instance.Set(this);
        for (int i = 0; i < NotifierStock; i++) notifiers.Push(new NotifyFadeSystem());
        for (int i = 0; i < RecordStock; i++) freeRecords.Push(new FadeObject(null!, null));
    }

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(instance.Of(Runtime), this)) return;
        if (!Alive(Camera))
        {
            if (!loggedCameraError)
            {
                Log.Error("You need to set the camera for Veil Break to work");
                loggedCameraError = true;
            }
            Camera = GetComponent<Camera>();
            return;
        }
        loggedCameraError = false;
        objectsInWay.Clear();

        var from = Camera.Transform.Position;
        for (int i = 0; i < ShouldBeVisibleObjects.Count; i++)
        {
            var target = ShouldBeVisibleObjects[i];
            if (!SceneObject.Alive(target)) continue;
            var offset = target.Transform.Position - from;
            float distance = offset.Length();
            Runtime.Physics.SphereCastAll(from, RayRadius, offset, hits, distance, LayerMask);
            for (int h = 0; h < hits.Count; h++)
            {
                var o = hits[h].Collider.SceneObject;
                if (ShouldBeVisibleObjects.Contains(o)) continue;
                if (o.GetComponent<MeshRenderer>() is null) continue;
                o.GetComponent<SwitchMaterial>()?.SwitchMat();
                objectsInWay.Add(o);
            }
        }
        hits.Clear();
        FadeObstructions(objectsInWay);
    }

    /// <summary>Appends a target that must stay visible; it unregisters itself when destroyed.</summary>
    public void RegisterShouldBeVisible(SceneObject target)
    {
        ShouldBeVisibleObjects.Add(target);
        target.AddComponent<NotifyFadeSystem>();
    }

    public void UnRegisterShouldBeVisible(SceneObject target) => ShouldBeVisibleObjects.Remove(target);

    public bool IsHidden(SceneObject o)
    {
        for (int i = 0; i < HiddenObjects.Count; i++)
            if (ReferenceEquals(HiddenObjects[i].Subject, o)) return true;
        return false;
    }

    /// <summary>Drops every record of <paramref name="o"/>.</summary>
    public void RemoveFadingObject(SceneObject o)
    {
        for (int i = HiddenObjects.Count - 1; i >= 0; i--)
            if (ReferenceEquals(HiddenObjects[i].Subject, o)) HiddenObjects.RemoveAt(i);
    }

    // Notifiers made with the scene: the first fade of a wall in play then makes nothing. Long
    // soaks fade about 150 different walls of the pooled path in all.
    const int NotifierStock = 256;
    readonly Stack<NotifyFadeSystem> notifiers = new(NotifierStock);

    NotifyFadeSystem TakeNotifier() => notifiers.Count > 0 ? notifiers.Pop() : new NotifyFadeSystem();

    // Finished records are kept for the next fade, and a few are made with the scene: steady play
    // makes no garbage here, even when more walls fade at once than ever before.
    const int RecordStock = 16;
    readonly Stack<FadeObject> freeRecords = new(RecordStock);

    FadeObject TakeRecord(SceneObject o, FadeObjectOptions? options)
    {
        if (freeRecords.Count == 0) return new FadeObject(o, options);
        var r = freeRecords.Pop();
        r.Subject = o;
        r.Options = options;
        r.TransparencyLevel = 1f;
        r.madeCopy = false;
        return r;
    }

    /// <summary>The fading step of one frame, given the objects found in the way.</summary>
    public void FadeObstructions(List<SceneObject> inWay)
    {
        for (int i = 0; i < inWay.Count; i++)
        {
            var o = inWay[i];
            if (!SceneObject.Alive(o) || IsHidden(o)) continue;
            var options = o.GetComponent<FadeObjectOptions>();
            if (options is not null && options.OverrideFinalAlpha && options.FinalAlpha == 1f) continue;
            var record = TakeRecord(o, options);
            var rend = o.GetComponent<MeshRenderer>();
            record.madeCopy = rend is not null && !rend.HasOwnMaterial;
            HiddenObjects.Add(record);
            // The notifier stays once added: fading the same wall again makes nothing new.
            if (o.GetComponent<NotifyFadeSystem>() is null) o.AddComponent(TakeNotifier());
        }

        float dt = DeltaTime;
        int w = 0;
        for (int r = 0; r < HiddenObjects.Count; r++)
        {
            var record = HiddenObjects[r];
            if (Step(record, inWay, dt)) HiddenObjects[w++] = record;
        }
        if (w < HiddenObjects.Count) HiddenObjects.RemoveRange(w, HiddenObjects.Count - w);
    }

    /// <summary>Moves one record's alpha; false when the record is finished.</summary>
    bool Step(FadeObject record, List<SceneObject> inWay, float dt)
    {
        var o = record.Subject;
        if (!SceneObject.Alive(o)) return false;
        var options = record.Options;
        var rend = o.GetComponent<MeshRenderer>();
        float fadeOut = options is not null && options.OverrideFadeOutSeconds ? options.FadeOutSeconds : FadeOutSeconds;
        float fadeIn = options is not null && options.OverrideFadeInSeconds ? options.FadeInSeconds : FadeInSeconds;

        if (inWay.Contains(o))
        {
            float floor = options is not null && options.OverrideFinalAlpha ? options.FinalAlpha : FinalAlpha;
            if (record.TransparencyLevel > floor)
            {
                record.TransparencyLevel = MathF.Max(floor, record.TransparencyLevel - Rate(dt, fadeOut));
                SetAlpha(rend, record.TransparencyLevel);
            }
            if (rend is not null) rend.Enabled = false;
            return true;
        }

        if (record.TransparencyLevel >= 1f)
        {
            // Opaque again, the copy equals what it was made from: drawing that again keeps the
            // number of copies to the walls fading now, however long the game.
            if (record.madeCopy) rend?.ReleaseMaterial();
            freeRecords.Push(record);
            return false;
        }

        if (record.TransparencyLevel == 0f)
        {
            if (rend is not null) rend.Enabled = true;
            o.GetComponent<SwitchMaterial>()?.ReturnMat();
        }
        record.TransparencyLevel = MathF.Min(1f, record.TransparencyLevel + Rate(dt, fadeIn));
        SetAlpha(rend, record.TransparencyLevel);
        if (rend is not null) rend.Enabled = true;
        return true;
    }

    // A zero fade time means at once.
    static float Rate(float dt, float seconds) => seconds > 0f ? dt / seconds : float.PositiveInfinity;

    static void SetAlpha(MeshRenderer? rend, float alpha)
    {
        if (rend is null) return;
        var m = rend.Material;
        m.Color = m.Color.WithAlpha(alpha);
        // Blended only while see-through, so a wall that came back sorts with the opaque again.
        m.Transparent = alpha < 1f;
    }
}
