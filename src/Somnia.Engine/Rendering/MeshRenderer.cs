using Somnia.Engine.Core;

namespace Somnia.Engine.Rendering;

/// <summary>Draws a mesh with a material; its world bounds and visibility are kept as the world changes.</summary>
public sealed class MeshRenderer : Behaviour
{
    Material? own;
    Material? shared;
    // What the own copy was made from, and whether this renderer made it (a material handed to the
    // setter belongs to the caller and never goes back to the runtime's stock).
    Material? origin;
    bool ownIsCopy;

    /// <summary>The mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; own = null; origin = null; ownIsCopy = false; }
    }

    /// <summary>This renderer's own copy of the material, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (own is null)
            {
                var stock = owner?.RuntimeOrNull?.Rendering;
                own = stock is not null ? stock.TakeMaterial(shared) : shared is null ? new Material() : new Material(shared);
                origin = shared;
                ownIsCopy = true;
                shared = own;
            }
            return own;
        }
        set { own = value; shared = value; origin = null; ownIsCopy = false; }
    }

    /// <summary>True while the renderer draws with a material of its own.</summary>
    public bool HasOwnMaterial => own is not null;

    /// <summary>
    /// Drops the own copy this renderer made and draws with the material it was made from again; the
    /// copy goes back to the runtime's stock for the next renderer that needs one. False (nothing
    /// changed) when there is no such copy. A caller must not keep the copy past this call.
    /// </summary>
    public bool ReleaseMaterial()
    {
        if (!ownIsCopy || own is null) return false;
        var copy = own;
        shared = origin;
        own = null;
        origin = null;
        ownIsCopy = false;
        owner?.RuntimeOrNull?.Rendering.GiveBackMaterial(copy);
        return true;
    }

    /// <summary>True when some camera saw the bounds in the last visibility pass.</summary>
    public bool IsVisible => world is { } w ? w.IsVisible(this) : isVisible;

    // Book-keeping of the render world; reset whenever the renderer is enabled.
    internal RenderWorld? world;
    internal int slot = -1;
    internal int watchIndex = -1;
    internal bool isVisible;
    internal int testedPass;
    internal bool boundsStale;
    internal Transform? linkedTransform;
    internal MeshRenderer? nextOnTransform;

    /// <summary>Whether the mesh darkens what lies behind it from the light.</summary>
    public bool CastShadows = true;

    /// <summary>Drawn later among equal kinds; a higher number draws on top.</summary>
    public int SortingOrder;

    // World bounds as of the transform version and mesh (and its measure) they were worked out for:
    // most of the world stands still.
    Bounds worldBounds;
    internal Mesh? boundsMesh;
    internal int boundsMeshVersion;
    Transform? boundsTransform;
    int boundsVersion;

    /// <summary>World bounds of the mesh under the object's transform.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (Mesh is null) return new Bounds(t.Position, default);
            int v = t.Version;
            var mesh = Mesh;
            if (v != boundsVersion || !ReferenceEquals(t, boundsTransform) || !ReferenceEquals(mesh, boundsMesh)
                || mesh.BoundsVersion != boundsMeshVersion)
            {
                worldBounds = Bounds.Transform(mesh.Bounds, t.LocalToWorld);
                boundsMesh = mesh;
                boundsMeshVersion = mesh.BoundsVersion;
                boundsTransform = t;
                boundsVersion = v;
            }
            return worldBounds;
        }
    }

    internal override void EngineEnable() => Runtime.Rendering.Add(this);

    internal override void EngineDisable()
    {
        isVisible = false;
        owner?.RuntimeOrNull?.Rendering.Remove(this);
    }

    internal override void ResetFrom(Component original)
    {
        base.ResetFrom(original);
        // A pooled renderer's copy from its last life goes back to the stock rather than to the garbage.
        if (ownIsCopy && own is not null) owner?.RuntimeOrNull?.Rendering.GiveBackMaterial(own);
        own = null;
        origin = null;
        ownIsCopy = false;
        shared = ((MeshRenderer)original).shared;
    }

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        // A copy shares the original's material until it asks for its own.
        var o = (MeshRenderer)original;
        own = null;
        origin = null;
        ownIsCopy = false;
        shared = o.shared;
        isVisible = false;
        boundsTransform = null;
        boundsMesh = null;
        world = null;
        slot = watchIndex = -1;
        testedPass = 0;
        boundsStale = false;
        linkedTransform = null;
        nextOnTransform = null;
    }
}
