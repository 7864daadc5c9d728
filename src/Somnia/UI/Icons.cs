using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>
/// The game's icons, each declared with its painter (<see cref="IconArt"/>) in one table that the host
/// draws from (no image files exist). The plain shapes are the engine's own (<see cref="SpriteId.Rect"/>,
/// <see cref="SpriteId.RoundedRect"/>, <see cref="SpriteId.Circle"/>, <see cref="SpriteId.Ring"/>).
/// </summary>
public static class Icons
{
    // Declared first: the icons below fill it as they are initialised.
    /// <summary>Every icon with its painter, for the renderer.</summary>
    public static IconTable Table { get; } = new();

    public static readonly SpriteId Coin = Table.Add(nameof(Coin), IconArt.Coin);
    public static readonly SpriteId Gift = Table.Add(nameof(Gift), IconArt.Gift);
    public static readonly SpriteId ArrowLeft = Table.Add(nameof(ArrowLeft), IconArt.ArrowLeft);
    public static readonly SpriteId ArrowRight = Table.Add(nameof(ArrowRight), IconArt.ArrowRight);
    public static readonly SpriteId Lock = Table.Add(nameof(Lock), IconArt.Lock);
    public static readonly SpriteId Star = Table.Add(nameof(Star), IconArt.Star);
    public static readonly SpriteId Sunburst = Table.Add(nameof(Sunburst), IconArt.Sunburst);
    public static readonly SpriteId Play = Table.Add(nameof(Play), IconArt.Play);
    public static readonly SpriteId Gear = Table.Add(nameof(Gear), IconArt.Gear);
    public static readonly SpriteId Trophy = Table.Add(nameof(Trophy), IconArt.Trophy);
    public static readonly SpriteId Share = Table.Add(nameof(Share), IconArt.Share);
    public static readonly SpriteId Close = Table.Add(nameof(Close), IconArt.Close);
    public static readonly SpriteId Check = Table.Add(nameof(Check), IconArt.Check);
    public static readonly SpriteId SoundOn = Table.Add(nameof(SoundOn), IconArt.SoundOn);
    public static readonly SpriteId SoundOff = Table.Add(nameof(SoundOff), IconArt.SoundOff);
    public static readonly SpriteId MusicOn = Table.Add(nameof(MusicOn), IconArt.MusicOn);
    public static readonly SpriteId MusicOff = Table.Add(nameof(MusicOff), IconArt.MusicOff);
    public static readonly SpriteId Video = Table.Add(nameof(Video), IconArt.Video);
    public static readonly SpriteId Restart = Table.Add(nameof(Restart), IconArt.Restart);
    public static readonly SpriteId Globe = Table.Add(nameof(Globe), IconArt.Globe);
    public static readonly SpriteId Shirt = Table.Add(nameof(Shirt), IconArt.Shirt);
    public static readonly SpriteId Hand = Table.Add(nameof(Hand), IconArt.Hand);
    public static readonly SpriteId Camera = Table.Add(nameof(Camera), IconArt.Camera);
    public static readonly SpriteId Crescent = Table.Add(nameof(Crescent), IconArt.Crescent);
}
