namespace Somnia.Platform.Localisation;

/// <summary>
/// Keys of the labels the services' own views show, and the English they show when the installed
/// table has no text for them. A game's table translates them under the same keys.
/// </summary>
public static class ServiceLabels
{
    public const string Leaderboard = "leaderboard";
    public const string NoScoresYet = "no_scores_yet";
    public const string Achievements = "achievements";
    public const string AchievementUnlocked = "achievement_unlocked";
    public const string Locked = "locked";
    public const string Close = "close";
    public const string Back = "back";
    public const string RewardIn = "reward_in";
    public const string Advertisement = "advertisement";

    /// <summary>The house advert the stand-in video plays: the game lends its name and line, which have no English of ours.</summary>
    public const string VideoTitle = "video_title";
    public const string VideoTagline = "video_tagline";

    public const string PictureSaved = "picture_saved";
    public const string PictureNotSaved = "picture_not_saved";
    public const string LinkCopied = "link_copied";
    public const string OpenFolder = "open_folder";
    public const string NoFileManager = "no_file_manager";

    /// <summary>The store-review prompt; "{0}" in its title and message stands for the game's name.</summary>
    public const string ReviewTitle = "review_title";
    public const string ReviewMessage = "review_message";
    public const string Rate = "rate";
    public const string Later = "later";

    internal static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        [Leaderboard] = "Leaderboard",
        [NoScoresYet] = "No scores yet. Play a game!",
        [Achievements] = "Achievements",
        [AchievementUnlocked] = "Achievement unlocked",
        [Locked] = "Locked",
        [Close] = "Close",
        [Back] = "Back",
        [RewardIn] = "Reward in",
        [Advertisement] = "Advertisement",
        [VideoTitle] = "",
        [VideoTagline] = "",
        [PictureSaved] = "Picture saved",
        [PictureNotSaved] = "Could not save the picture",
        [LinkCopied] = "Link copied",
        [OpenFolder] = "Open folder",
        [NoFileManager] = "No file manager here: path copied",
        [ReviewTitle] = "Enjoying {0}?",
        [ReviewMessage] = "Would you give {0} a rating in the store? It only takes a moment, and it helps the dream go on.",
        [Rate] = "Rate",
        [Later] = "Later",
    };
}
