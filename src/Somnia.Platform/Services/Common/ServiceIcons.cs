using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// The icons the services' views show. The package knows no icons of its own: the game hands in its
/// own ids (<see cref="ServiceStyle.Icons"/>); until it does, plain shapes stand in.
/// </summary>
public sealed record ServiceIcons
{
    /// <summary>The leaderboard's heading and an unlocked achievement.</summary>
    public SpriteId Trophy { get; init; } = SpriteId.Circle;

    /// <summary>The achievements' heading, other notifications, the video's stars.</summary>
    public SpriteId Star { get; init; } = SpriteId.Circle;

    /// <summary>The banner of the daily gift's notification.</summary>
    public SpriteId Gift { get; init; } = SpriteId.RoundedRect;

    /// <summary>A locked achievement.</summary>
    public SpriteId Lock { get; init; } = SpriteId.RoundedRect;

    /// <summary>The video's close button.</summary>
    public SpriteId Close { get; init; } = SpriteId.Rect;
}
