/*
 * Gives the UI one shared set of picture ids and holds no pixels or drawing steps itself. The
 * fields are built once, before their first use, and are read-only afterwards, so code that wants
 * an icon passes the ready id instead of making one from text.
 */
using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>
/// The game's icons, drawn in code by the desktop host (no image files exist). The plain shapes are the
/// engine's own (<see cref="SpriteId.Rect"/>, <see cref="SpriteId.RoundedRect"/>, <see cref="SpriteId.Circle"/>,
/// <see cref="SpriteId.Ring"/>).
/// </summary>
public static class Icons
{
    /// <summary>
    /// The nameof expression becomes the field's own name at compile time, so this id is built from
    /// "Coin". Renaming a field therefore changes the text handed to SpriteId, and whatever matches
    /// on that text has to change with it.
    /// </summary>
    public static readonly SpriteId Coin = new(nameof(Coin));
    public static readonly SpriteId Gift = new(nameof(Gift));
    public static readonly SpriteId ArrowLeft = new(nameof(ArrowLeft));
    public static readonly SpriteId ArrowRight = new(nameof(ArrowRight));
    public static readonly SpriteId Lock = new(nameof(Lock));
    public static readonly SpriteId Star = new(nameof(Star));
    public static readonly SpriteId Sunburst = new(nameof(Sunburst));
    public static readonly SpriteId Play = new(nameof(Play));
    public static readonly SpriteId Gear = new(nameof(Gear));
    public static readonly SpriteId Trophy = new(nameof(Trophy));
    public static readonly SpriteId Share = new(nameof(Share));
    public static readonly SpriteId Close = new(nameof(Close));
    public static readonly SpriteId Check = new(nameof(Check));
    /// <summary>
    /// On and off are two unrelated ids; nothing here links them, so the caller picks one by state.
    /// </summary>
    public static readonly SpriteId SoundOn = new(nameof(SoundOn));
    public static readonly SpriteId SoundOff = new(nameof(SoundOff));
    public static readonly SpriteId MusicOn = new(nameof(MusicOn));
    public static readonly SpriteId MusicOff = new(nameof(MusicOff));
    public static readonly SpriteId Video = new(nameof(Video));
    public static readonly SpriteId Restart = new(nameof(Restart));
    public static readonly SpriteId Globe = new(nameof(Globe));
    public static readonly SpriteId Shirt = new(nameof(Shirt));
    public static readonly SpriteId Hand = new(nameof(Hand));
    public static readonly SpriteId Camera = new(nameof(Camera));
    public static readonly SpriteId Crescent = new(nameof(Crescent));
}
