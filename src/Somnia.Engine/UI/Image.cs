using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Engine.UI;

/// <summary>A procedural sprite (or a texture) filling its rectangle, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    /// <summary>The procedural sprite drawn, tinted by the colour.</summary>
    public SpriteId Sprite = SpriteId.Rect;

    /// <summary>Corner radius of <see cref="SpriteId.RoundedRect"/>, in reference units.</summary>
    public float CornerRadius;

    /// <summary>When set, the host draws this picture instead of the sprite (a screenshot preview).</summary>
    public Texture2D? Texture;

    /// <summary>Keep the sprite's or texture's own proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>How <see cref="FillAmount"/> cuts the sprite.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Fill from the other end (or anti-clockwise for radial fills).</summary>
    public bool FillInverted;

    /// <summary>Part of the image shown, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }
}
