using Somnia.Engine.Core;

namespace Somnia.Engine.Rendering;

/// <summary>Draws a mesh with a material; its world bounds and visibility are kept every frame.</summary>
public sealed class MeshRenderer : Behaviour
{
    Material? own;
    Material? shared;
    // A pooled renderer's own copy from its last life, refilled instead of made anew.
    Material? spare;

    /// <summary>The mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; own = null; }
    }

    /// <summary>This renderer's own copy of the material, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (own is null)
            {
                if (spare is not null && shared is not null && !ReferenceEquals(spare, shared))
                {
                    spare.CopyFrom(shared);
                    own = spare;
                }
                else own = shared is null ? new Material() : new Material(shared);
                spare = null;
                shared = own;
            }
            return own;
        }
        set { own = value; shared = value; }
    }

    /// <summary>True when some camera saw the bounds in the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Whether the mesh darkens what lies behind it from the light.</summary>
    public bool CastShadows = true;

    /// <summary>Drawn later among equal kinds; a higher number draws on top.</summary>
    public int SortingOrder;

    /// <summary>World bounds of the mesh under the object's transform.</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, default) : Bounds.Transform(Mesh.Bounds, Transform.LocalToWorld);

    internal override void EngineEnable() => Runtime.Rendering.Add(this);

    internal override void EngineDisable()
    {
        IsVisible = false;
        owner?.RuntimeOrNull?.Rendering.Remove(this);
    }

    internal override void ResetFrom(Component original)
    {
        base.ResetFrom(original);
        if (own is not null) spare = own;
        own = null;
        shared = ((MeshRenderer)original).shared;
    }

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        // A copy shares the original's material until it asks for its own.
        var o = (MeshRenderer)original;
        own = null;
        spare = null;
        shared = o.shared;
        IsVisible = false;
    }
}
