using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Rendering;

/// <summary>
/// What there is to draw: renderers, cameras, lights, particles and the shader globals.
/// Computes every renderer's visibility against the cameras each frame, headless too.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> cameras = new(4);
    readonly List<Light> lights = new(4);
    readonly List<ParticleEmitter> emitters = new(16);
    readonly Plane[][] planeSets = { new Plane[6], new Plane[6], new Plane[6], new Plane[6] };

    // Renderers' own copies (a fading wall's) come from here and go back when done: a fade in
    // steady play makes no material. A few up front cover the walls that fade at once.
    readonly Stack<Material> spareMaterials = new(32);

    /// <summary>An empty world with a small stock of materials for renderers' own copies.</summary>
    public RenderWorld()
    {
        view = new RendererView(this);
        for (int i = 0; i < 16; i++) spareMaterials.Push(new Material());
    }

    /// <summary>A copy of <paramref name="from"/> (the default material when null), from the stock when it has one.</summary>
    internal Material TakeMaterial(Material? from)
    {
        if (spareMaterials.Count == 0) return from is null ? new Material() : new Material(from);
        var m = spareMaterials.Pop();
        m.CopyFrom(from ?? DefaultMaterial);
        return m;
    }

    internal void GiveBackMaterial(Material m) => spareMaterials.Push(m);

    // Only ever read: the settings a new material starts with.
    static readonly Material DefaultMaterial = new();

    /// <summary>Values every shader reads: ambient colour, fog, and named properties.</summary>
    public ShaderGlobals Globals { get; } = new();

    /// <summary>Copies of the drawn world picture (recordings, still pictures); set by a host that draws, else null.</summary>
    public IWorldCapture? Capture { get; set; }

    /// <summary>Enabled mesh renderers, in the order they were enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers { get { Compact(); return view; } }
    /// <summary>Cameras in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>Lights in creation order.</summary>
    public IReadOnlyList<Light> Lights => lights;
    /// <summary>Particle emitters in creation order.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].SceneObject.Tag == "MainCamera") return cameras[i];
            return null;
        }
    }

    /// <summary>The first enabled directional light, the sun of the scene.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].IsActiveAndEnabled && lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }

    /// <summary>The camera the window shows: an enabled onlooker camera (<see cref="Camera.ViewOnly"/>) if there is one, else the main camera.</summary>
    public Camera? ViewCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].ViewOnly && cameras[i].IsActiveAndEnabled) return cameras[i];
            return MainCamera;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleEmitter e) { if (!emitters.Contains(e)) emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    // ---------------------------------------------------------------- renderers

    // Renderers by slot, in the order they were enabled; a renderer that goes leaves a hole, filled
    // in when holes pile up or the list is read, so a pool swap costs the same however large the
    // world. Their world bounds sit beside them in a flat array, refreshed only for the renderers
    // whose transform was marked dirty (see Transform.MarkDirty).
    MeshRenderer?[] slots = new MeshRenderer?[1024];
    Bounds[] slotBounds = new Bounds[1024];
    int slotCount, holes;
    readonly List<MeshRenderer> stale = new(256);
    // Renderers whose object listens for becoming visible: the only ones a world nobody draws tests.
    readonly List<MeshRenderer> watched = new(128);
    readonly RendererView view;
    bool drawing;
    int pass;
    // While every renderer is tested, a visibility hook may switch renderers on or off: the slots
    // keep their places (no compaction) until the pass is over.
    bool testing;

    internal void Add(MeshRenderer r)
    {
        if (r.slot >= 0) return;
        if (slotCount == slots.Length)
        {
            if (!testing) Compact();
            if (slotCount == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                Array.Resize(ref slotBounds, slotBounds.Length * 2);
            }
        }
        r.slot = slotCount;
        slots[slotCount++] = r;
        r.world = this;
        var t = r.SceneObject.RawTransform;
        r.linkedTransform = t;
        r.nextOnTransform = t.renderers;
        t.renderers = r;
        r.boundsStale = false;
        MarkStale(r);
        if (r.SceneObject.listensForVisibility) Watch(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.slot < 0 || !ReferenceEquals(slots[r.slot], r)) return;
        slots[r.slot] = null;
        r.slot = -1;
        holes++;
        Unlink(r);
        r.world = null;
        if (r.watchIndex >= 0)
        {
            int i = r.watchIndex, last = watched.Count - 1;
            var moved = watched[last];
            watched[i] = moved;
            moved.watchIndex = i;
            watched.RemoveAt(last);
            r.watchIndex = -1;
        }
        if (holes > 64 && holes * 2 > slotCount && !testing) Compact();
    }

    static void Unlink(MeshRenderer r)
    {
        var t = r.linkedTransform;
        r.linkedTransform = null;
        if (t is null) return;
        if (ReferenceEquals(t.renderers, r)) t.renderers = r.nextOnTransform;
        else
            for (var p = t.renderers; p is not null; p = p.nextOnTransform)
                if (ReferenceEquals(p.nextOnTransform, r)) { p.nextOnTransform = r.nextOnTransform; break; }
        r.nextOnTransform = null;
    }

    void Watch(MeshRenderer r)
    {
        if (r.watchIndex >= 0) return;
        r.watchIndex = watched.Count;
        watched.Add(r);
    }

    /// <summary>A behaviour that listens for becoming visible joined <paramref name="o"/>: its renderers are tested from now on.</summary>
    internal void WatchRenderersOf(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer r && r.slot >= 0) Watch(r);
    }

    /// <summary>The renderer's transform (or mesh) changed: its bounds in the flat array are worked out again before the next test.</summary>
    internal void MarkStale(MeshRenderer r)
    {
        if (r.boundsStale || !drawing) return;
        r.boundsStale = true;
        stale.Add(r);
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < slotCount; i++)
        {
            var r = slots[i];
            if (r is null) continue;
            r.slot = w;
            slotBounds[w] = slotBounds[i];
            slots[w++] = r;
        }
        Array.Clear(slots, w, slotCount - w);
        slotCount = w;
        holes = 0;
    }

    /// <summary>
    /// Marks renderers visible when their bounds touch some camera's view volume and raises
    /// OnBecameVisible on a change to visible. When the world is drawn every renderer is tested,
    /// against bounds kept in a flat array; when nobody draws, only the renderers whose object
    /// listens for becoming visible are, and the rest answer <see cref="MeshRenderer.IsVisible"/>
    /// when asked.
    /// </summary>
    internal void UpdateVisibility(Runtime runtime)
    {
        pass++;
        camCount = 0;
        for (int i = 0; i < cameras.Count && camCount < planeSets.Length; i++)
        {
            if (!cameras[i].IsActiveAndEnabled || cameras[i].ViewOnly) continue;
            cameras[i].GetFrustumPlanes(planeSets[camCount]);
            camCount++;
        }
        bool draws = runtime.Renderer is not null;
        if (draws != drawing)
        {
            drawing = draws;
            stale.Clear();
            // Marks were not kept while nobody drew: every box is worked out afresh.
            for (int i = 0; i < slotCount; i++)
                if (slots[i] is { } s) { s.boundsStale = false; MarkStale(s); }
        }
        if (drawing) TestAll(runtime);
        else TestWatched(runtime);
    }

    void TestAll(Runtime runtime)
    {
        for (int i = 0; i < stale.Count; i++)
        {
            var r = stale[i];
            r.boundsStale = false;
            if (r.slot >= 0) slotBounds[r.slot] = r.Bounds;
        }
        stale.Clear();
        Compact();
        // Renderers a hook switches on during the pass wait for the next one, with their boxes.
        int n = slotCount;
        testing = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // Switched off by a hook earlier in this pass.
                if (slots[i] is not { } r) continue;
                var mesh = r.Mesh;
                // A mesh swapped or measured again since the box was worked out.
                if (mesh is not null && (!ReferenceEquals(mesh, r.boundsMesh) || mesh.BoundsVersion != r.boundsMeshVersion))
                    slotBounds[i] = r.Bounds;
                Test(runtime, r, mesh is not null && Seen(slotBounds[i]));
            }
        }
        finally { testing = false; }
    }

    void TestWatched(Runtime runtime)
    {
        // A hook may switch a watched renderer off (and out of this list): the count is read again
        // each time round, and the slot that moved in is looked at again.
        for (int i = 0; i < watched.Count; i++)
        {
            var r = watched[i];
            Test(runtime, r, r.Mesh is not null && Seen(r.Bounds));
            if (i < watched.Count && !ReferenceEquals(watched[i], r)) i--;
        }
    }

    void Test(Runtime runtime, MeshRenderer r, bool visible)
    {
        bool was = r.isVisible;
        r.isVisible = visible;
        r.testedPass = pass;
        if (visible && !was) runtime.RaiseBecameVisible(r.SceneObject);
    }

    /// <summary>Whether some camera saw the renderer in the last pass; one that pass left out is tested when asked.</summary>
    internal bool IsVisible(MeshRenderer r)
    {
        // Only a world nobody draws leaves renderers out, and never one a hook listens on: its
        // last answer is what the next pass compares with.
        if (!drawing && r.watchIndex < 0 && r.slot >= 0 && r.testedPass != pass)
        {
            r.testedPass = pass;
            r.isVisible = r.Mesh is not null && Seen(r.Bounds);
        }
        return r.isVisible;
    }

    int camCount;

    bool Seen(in Bounds b)
    {
        for (int c = 0; c < camCount; c++)
            if (Inside(planeSets[c], b)) return true;
        return false;
    }

    static bool Inside(Plane[] planes, in Bounds b)
    {
        for (int p = 0; p < 6; p++)
        {
            var n = planes[p].Normal;
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + planes[p].D < -r) return false;
        }
        return true;
    }

    // The renderers as a list, without a copy: valid until the next change.
    sealed class RendererView(RenderWorld world) : IReadOnlyList<MeshRenderer>
    {
        public MeshRenderer this[int index]
        {
            get
            {
                world.Compact();
                return (uint)index < (uint)world.slotCount ? world.slots[index]! : throw new ArgumentOutOfRangeException(nameof(index));
            }
        }

        public int Count { get { world.Compact(); return world.slotCount; } }

        public IEnumerator<MeshRenderer> GetEnumerator()
        {
            for (int i = 0; i < world.slotCount; i++)
                if (world.slots[i] is { } r) yield return r;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
