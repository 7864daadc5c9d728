namespace Somnia.Engine.UI;

/// <summary>Shapes and icons the host draws in code; no image files exist.</summary>
public enum SpriteKind
{
    Rect,
    RoundedRect,
    Circle,
    Ring,
    Coin,
    Gift,
    ArrowLeft,
    ArrowRight,
    Lock,
    Star,
    Sunburst,
    Play,
    Gear,
    Trophy,
    Share,
    Close,
    Check,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Video,
    Restart,
    Globe,
    Shirt,
    Hand,
    Camera,

    /// <summary>A crescent moon, lit on its left.</summary>
    Crescent,
}
