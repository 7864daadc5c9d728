using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.Core;

/// <summary>Which frame a rotation or translation is given in.</summary>
public enum Space
{
    /// <summary>The transform's own local axes.</summary>
    Self,
    /// <summary>The world axes.</summary>
    World,
}

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// The world matrix is cached and marked dirty down the subtree on every change.
/// </summary>
public sealed class Transform
{
    readonly SceneObject owner;
    Transform? parent;
    // Room for a few from the start: attaching the walker or a coin to a pooled piece makes nothing.
    readonly List<Transform> children = new(4);
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // The world matrix, and the world rotation and position on their own, are each worked out on
    // first use after a change: reading where something is or which way it faces does not build
    // the whole matrix, and a node with all three stale has only such nodes below it.
    bool dirty = true, rotationStale = true, positionStale = true;
    // Registered colliders on this object, told when the placement changes so the physics world
    // looks again only at what moved.
    internal Physics.Collider? colliders;
    // Enabled renderers on this object, told likewise so their bounds are worked out again.
    internal Rendering.MeshRenderer? renderers;
    Matrix4x4 world;
    Quaternion worldRotation;
    Vector3 worldPosition;
    int version;
    // The inverse of the world matrix, worked out on first use after each change: every world
    // placement set under a parent goes through the parent's.
    Matrix4x4 inverse;
    int inverseVersion = -1;

    internal Transform(SceneObject owner) => this.owner = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject => owner;
    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? Parent => parent;
    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;
    /// <summary>How many children there are.</summary>
    public int ChildCount => children.Count;
    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Grows every time the world placement is recomputed; caches keyed on it stay valid while it holds.</summary>
    public int Version { get { Refresh(); return version; } }

    /// <summary>The topmost transform above this one (itself at the root).</summary>
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set { owner.ThrowIfDestroyed(); localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { owner.ThrowIfDestroyed(); localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set { owner.ThrowIfDestroyed(); localScale = value; MarkDirty(); }
    }

    /// <summary>Local space to world space, cached until this transform or a parent changes.</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return world; } }

    /// <summary>World space to local space.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (inverseVersion != version)
            {
                Matrix4x4.Invert(world, out inverse);
                inverseVersion = version;
            }
            return inverse;
        }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get
        {
            if (positionStale)
            {
                // The same sums as the translation row of the world matrix.
                worldPosition = parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
                positionStale = false;
            }
            return worldPosition;
        }
        set
        {
            owner.ThrowIfDestroyed();
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (rotationStale)
            {
                worldRotation = parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
                rotationStale = false;
            }
            return worldRotation;
        }
        set
        {
            owner.ThrowIfDestroyed();
            localRotation = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>Scale in the world, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>The local x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The local y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The local z axis in world space.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value);
    }

    /// <summary>Sets world position and rotation in one step.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Changes the parent; with <paramref name="keepWorld"/> the world placement stays where it was.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        owner.ThrowIfDestroyed();
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{owner.Name}' cannot become a child of its own descendant '{newParent!.owner.Name}'.");
        if (newParent is not null && newParent.owner.IsTemplate != owner.IsTemplate)
            throw new InvalidOperationException($"'{owner.Name}' and '{newParent.owner.Name}' live in different worlds (template and scene).");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        HierarchyChanged();

        if (keepWorld)
        {
            if (newParent is null)
            {
                localPosition = pos; localRotation = rot; localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        owner.OnParentChanged();
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Moves the transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Mathx.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Index among its siblings (0 at the root).</summary>
    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    /// <summary>Moves by <paramref name="delta"/>, given in local axes or world axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.World) Position += delta;
        else Position += Vector3.Transform(delta, Rotation);
    }

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in local axes or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis to face <paramref name="target"/>, world up kept up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the forward axis to face <paramref name="target"/>, <paramref name="up"/> kept up.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(d, up);
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>A direct child by name (or a path "a/b"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.owner.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant at any depth by name, depth first, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.owner.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Whether this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents without keeping the world placement or running activation hooks.</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        HierarchyChanged();
        MarkDirty();
    }

    // What hangs under what decides which rigid body a collider belongs to.
    void HierarchyChanged()
    {
        if (owner.RuntimeOrNull is { } rt) rt.Physics.HierarchyVersion++;
    }

    internal void DetachChildrenList() => children.Clear();

    /// <summary>Makes room for <paramref name="n"/> children up front (a pool's holder fills without growing).</summary>
    public void EnsureChildCapacity(int n)
    {
        if (children.Capacity < n) children.Capacity = n;
    }

    void MarkDirty()
    {
        // A node stale in every way has only such nodes below it, so the walk can stop there.
        if (dirty && rotationStale && positionStale) return;
        dirty = rotationStale = positionStale = true;
        for (var c = colliders; c is not null; c = c.nextOnTransform) c.world!.MarkMoved(c);
        for (var r = renderers; r is not null; r = r.nextOnTransform) r.world!.MarkStale(r);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Scale, then rotation, then translation, written out: the rows of the rotation scaled and the
        // position as the last row are what the product of the three matrices holds.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
        local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
        local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
        local.Translation = localPosition;
        world = parent is null ? local : local * parent.LocalToWorld;
        _ = Rotation;
        worldPosition = world.Translation;
        dirty = positionStale = false;
        version++;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
