using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>The frame the services' list panels share (leaderboard, achievements): a tall panel headed by an icon and a title, with rows under them.</summary>
internal static class ListPanel
{
    static readonly Vector2 TopMiddle = new(0.5f, 1f);
    static readonly Vector2 BottomMiddle = new(0.5f, 0f);

    /// <summary>Backdrop and panel under <paramref name="root"/>, an icon and the heading at its top; returns the panel to fill.</summary>
    public static Transform Frame(Transform root, string iconName, SpriteId icon, float iconSize, float headingY, out TextLabel heading)
    {
        var kit = ServiceStyle.Kit;
        kit.Blocker(root, "Backdrop", ServiceStyle.Palette.Backdrop);
        var panel = kit.Panel(root, "Panel");
        UiKit.Place(panel, UiKit.Center, Vector2.Zero, new Vector2(940f, 1500f));
        var p = panel.Transform;
        var image = kit.Box(p, iconName, icon, ServiceStyle.Gold);
        image.RectTransform.Place(TopMiddle, new Vector2(0f, -40f), new Vector2(iconSize, iconSize), TopMiddle);
        heading = kit.Label(p, "Heading", "", 72f, ServiceStyle.Gold, bold: true);
        heading.RectTransform.Place(TopMiddle, new Vector2(0f, headingY), new Vector2(860f, 100f), TopMiddle);
        return p;
    }

    /// <summary>Row <paramref name="index"/>'s rounded back: rows of <paramref name="size"/> stacked from <paramref name="top"/> with <paramref name="gap"/> between.</summary>
    public static Image Row(Transform panel, int index, float top, Vector2 size, float gap, Color color, float cornerRadius)
    {
        var back = ServiceStyle.Kit.Box(panel, "Row" + index, SpriteId.RoundedRect, color, cornerRadius);
        back.RectTransform.Place(TopMiddle, new Vector2(0f, top - index * (size.Y + gap)), size, TopMiddle);
        return back;
    }

    /// <summary>A captioned button on the panel's bottom edge, <paramref name="x"/> from its middle.</summary>
    public static Button BottomButton(Transform panel, string name, float x, float width, Color color, Action onClick, out TextLabel caption)
    {
        var button = ServiceStyle.Kit.Button(panel, name, "", color, onClick, out caption);
        button.GetComponent<RectTransform>()!.Place(BottomMiddle, new Vector2(x, 50f), new Vector2(width, 140f), BottomMiddle);
        return button;
    }
}
