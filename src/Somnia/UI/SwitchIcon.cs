using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>The icon of a settings row, showing the state of its switch (which face is up).</summary>
public sealed class SwitchIcon : Behaviour
{
    public Image? image;

    /// <summary>The switch's "on" face; the row reads as on while it is shown.</summary>
    public SceneObject? onFace;

    public SpriteId onSprite;
    public SpriteId offSprite;
    public Color onColor = Color.White;
    public Color offColor = Color.Gray;

    bool? shown;

    protected override void Update()
    {
        if (!Alive(image)) return;
        bool on = SceneObject.Alive(onFace) && onFace.ActiveSelf;
        if (shown == on) return;
        shown = on;
        image.Sprite = on ? onSprite : offSprite;
        image.Color = on ? onColor : offColor;
    }
}
