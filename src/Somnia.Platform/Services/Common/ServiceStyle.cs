using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// The one look of the services' views (night blue, soft lilac, warm gold), their stacking over the
/// game's screens, and the icons the game lends them.
/// </summary>
public static class ServiceStyle
{
    internal static readonly Color Ink = new(0.96f, 0.94f, 1f);
    internal static readonly Color SoftInk = new(0.80f, 0.78f, 0.92f);
    internal static readonly Color Gold = new(1f, 0.80f, 0.35f);
    // Ink, soft ink and gold all read on it at 4.5:1 or better.
    internal static readonly Color Primary = new(0.33f, 0.28f, 0.63f);
    internal static readonly Color Secondary = new(0.32f, 0.29f, 0.48f);

    /// <summary>The services' palette: flat text that wraps, panels without a rim.</summary>
    public static readonly UiPalette Palette = new()
    {
        Ink = Ink,
        SoftInk = SoftInk,
        Backdrop = new Color(0.03f, 0.02f, 0.08f, 0.62f),
        Panel = new Color(0.16f, 0.13f, 0.30f, 0.97f),
        Accent = Gold,
        Primary = Primary,
        Secondary = Secondary,
    };

    internal static readonly UiKit Kit = new(Palette);

    // Stacking of the services' canvases over the game's screens (which stay far below these).
    internal const int LeaderboardOrder = 9000;
    internal const int AchievementsOrder = 9100;
    internal const int VideoOrder = 9500;
    internal const int ToastOrder = 9700;
    internal const int BannerOrder = 9800;
    internal const int AlertOrder = 10000;

    static readonly RuntimeSlot<ServiceIcons> icons = new(static _ => new ServiceIcons());

    /// <summary>The current runtime's icons for the views (plain shapes until a game lends its own).</summary>
    public static ServiceIcons Icons => icons.Get() ?? Defaults;

    /// <summary>Lends <paramref name="lent"/> to the views of <paramref name="rt"/>; views already built keep what they were built with.</summary>
    public static void UseIcons(Runtime rt, ServiceIcons lent)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(lent);
        icons.Set(rt, lent);
    }

    static readonly ServiceIcons Defaults = new();

    /// <summary>A canvas on <paramref name="owner"/>, kept across scene loads.</summary>
    internal static Canvas KeptCanvas(Runtime rt, SceneObject owner, int sortOrder)
    {
        rt.KeepAcrossLoads(owner);
        return Kit.Canvas(owner, sortOrder);
    }
}
