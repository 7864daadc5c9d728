using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Engine.Physics;

/// <summary>A collision shape on a scene object, oriented and scaled by its transform.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports contacts instead of blocking; queries skip triggers unless asked.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            SettingsChanged();
        }
    }

    Vector3 center;

    /// <summary>The rigid body on this object or an ancestor, if any.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public Bounds Bounds
    {
        get
        {
            ref readonly var s = ref GetShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(GetShape(), point);

    // Book-keeping of the physics world; reset whenever the collider is registered.
    internal int worldIndex = -1;
    internal int id;
    internal int candidateStamp;
    internal int dynamicStamp;
    internal RigidBody? contactBody;
    internal int gridState;
    internal int gridRevision;
    internal int gx0, gy0, gz0, gx1, gy1, gz1;
    // The grid cells the collider sits in, in the grid's walking order (-1: more than there is room
    // for, so none are held). Made with the collider, so entering the grid in play allocates nothing.
    internal BroadPhaseGrid.Cell?[] cells = new BroadPhaseGrid.Cell?[BroadPhaseGrid.HeldCells];
    internal int cellCount;

    // Change tracking: the transform tells the world when this collider may have moved (see Transform.MarkDirty).
    internal PhysicsWorld? world;
    internal Transform? linkedTransform;
    internal Collider? nextOnTransform;
    internal bool moved;

    WorldShape shape;
    Transform? cachedTransform;
    int cachedVersion;
    int settingsVersion;
    int builtSettings = -1;
    RigidBody? cachedBody;
    int bodyKeyVersion = -1;
    int bodyKeyWorld = -1;

    internal override void EngineEnable() => Runtime.Physics.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Physics.Remove(this);

    /// <summary>The world shape, rebuilt only when the transform's version or the collider's settings changed.</summary>
    internal ref readonly WorldShape GetShape()
    {
        // An object keeps its transform for life; a clone starts with none (see OnCloned).
        var t = cachedTransform ?? SceneObject.RawTransform;
        int v = t.Version;
        if (v != cachedVersion || !ReferenceEquals(t, cachedTransform) || builtSettings != settingsVersion)
        {
            cachedTransform = t;
            cachedVersion = v;
            builtSettings = settingsVersion;
            int revision = shape.Revision;
            Build(t, ref shape);
            shape.Revision = revision + 1;
        }
        return ref shape;
    }

    /// <summary>
    /// The world shape as last built, without asking the transform: current for every registered
    /// collider once the world has brought those that moved up to date (a move marks them).
    /// </summary>
    internal ref readonly WorldShape BuiltShape => ref shape;

    /// <summary>
    /// The nearest rigid body on this object or an ancestor. Re-parenting anywhere bumps
    /// <paramref name="hierarchyVersion"/>, and bodies coming and going bump <paramref name="bodiesVersion"/>,
    /// so the walk runs only then (a collider riding a moving parent keeps its answer).
    /// </summary>
    internal RigidBody? FindBody(int bodiesVersion, int hierarchyVersion)
    {
        // A disabled body is never registered, so destroying it bumps nothing: look again then too.
        if (bodyKeyVersion != hierarchyVersion || bodyKeyWorld != bodiesVersion || (cachedBody is not null && cachedBody.IsDestroyed))
        {
            cachedBody = SceneObject.GetComponentInParent<RigidBody>();
            bodyKeyVersion = hierarchyVersion;
            bodyKeyWorld = bodiesVersion;
        }
        return cachedBody;
    }

    /// <summary>A setting that shapes the collider changed: the shape is rebuilt and the world told.</summary>
    private protected void SettingsChanged()
    {
        settingsVersion++;
        world?.MarkMoved(this);
    }

    /// <summary>Forgets every cache; a copy made by cloning or a fresh registration starts clean.</summary>
    internal void ResetPhysicsState()
    {
        cachedTransform = null;
        builtSettings = -1;
        cachedBody = null;
        bodyKeyVersion = -1;
        bodyKeyWorld = -1;
        contactBody = null;
        gridState = 0;
        gridRevision = -1;
        cellCount = 0;
        candidateStamp = 0;
        dynamicStamp = 0;
        shape = default;
    }

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        // Cloning copies (and even remaps) the cache fields; none of them describe the copy.
        worldIndex = -1;
        world = null;
        linkedTransform = null;
        nextOnTransform = null;
        moved = false;
        // What the copied array held belongs to the original.
        cells = new BroadPhaseGrid.Cell?[BroadPhaseGrid.HeldCells];
        ResetPhysicsState();
    }

    private protected abstract void Build(Transform t, ref WorldShape s);

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
