using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Presentation;

/// <summary>
/// Swaps a scenery object's material for a see-through one while it hides the character, and
/// swaps back by itself once the shown material is nearly opaque again.
/// </summary>
public sealed class SwitchMaterial : Behaviour
{
    /// <summary>Alpha at which the see-through material has faded back enough to swap.</summary>
    const float OpaqueAlpha = 0.95f;

    /// <summary>The renderer's own instance of its material, taken when the object is created.</summary>
    public Material? originalMat;

    /// <summary>The see-through material.</summary>
    public Material? switchMat;

    MeshRenderer? rend;
    bool switched;

    protected override void Awake()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is null) return;
        originalMat = rend.Material;
        rend.Enabled = true;
        // Through the owning setter, so fades written to the renderer's own material land on this one.
        rend.Material = originalMat;
    }

    protected override void Update()
    {
        if (!Alive(rend)) return;
        var shown = rend.SharedMaterial;
        if (shown is not null && shown.Color.A >= OpaqueAlpha) ReturnMat();
    }

    /// <summary>Shows <see cref="switchMat"/>.</summary>
    public void SwitchMat()
    {
        // Already shown (possibly as the renderer's own faded copy): swapping again would throw the fade away.
        if (switched || !Alive(rend) || switchMat is null) return;
        rend.SharedMaterial = switchMat;
        switched = true;
    }

    /// <summary>Shows <see cref="originalMat"/> again.</summary>
    public void ReturnMat()
    {
        switched = false;
        if (!Alive(rend) || originalMat is null) return;
        if (!ReferenceEquals(rend.SharedMaterial, originalMat)) rend.Material = originalMat;
    }
}
