namespace Somnia.Engine.UI;

/// <summary>Shapes and icons the host draws in code; no image files exist.</summary>
public enum SpriteKind
{
#pragma warning disable CS1591 // each member is the shape or icon it names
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
    Crescent,
#pragma warning restore CS1591
}
