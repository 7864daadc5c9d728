/*
 * Gives the string keys under which the localisation service holds the game's label texts, so that
 * callers name a constant instead of repeating a literal. A key is not display text: it goes to
 * Localiser.Get, often by way of LocalisedText.key, which looks it up when the label is enabled
 * and again when the language changes. QualitySwitch shows the other route, putting a different
 * key into its caption and then calling Refresh. Keys that the services' views also use are taken
 * from ServiceLabels, so both sides look up the same entry.
 */
using Somnia.Platform.Localisation;

namespace Somnia.UI;

/// <summary>Keys of the game's fixed labels, for <see cref="Localiser.Get(string)"/>; those the services' views show are theirs.</summary>
public static class LabelKeys
{
    /// <summary>
    /// A misspelt value still compiles, because the key is matched only at run time; its spelling
    /// must agree with the localisation entry. Constants are also copied into the assemblies that
    /// use them, so those need a rebuild after a value changes.
    /// </summary>
    public const string TapToStart = "tap_to_start";
    public const string TapToContinue = "tap_to_continue";
    public const string Best = "best";
    public const string Score = "score";
    public const string NewBest = "new_best";
    public const string Coins = "coins";
    public const string Settings = "settings";
    public const string Sound = "sound";
    public const string Music = "music";
    public const string CameraEffects = "camera_effects";
    public const string Graphics = "graphics";
    /// <summary>
    /// QualitySwitch.KeyFor falls back to this key for a mode that is not high, medium or low, so
    /// an unexpected value is captioned as automatic.
    /// </summary>
    public const string QualityAuto = "quality_auto";
    public const string QualityHigh = "quality_high";
    public const string QualityMedium = "quality_medium";
    public const string QualityLow = "quality_low";
    public const string On = "on";
    public const string Off = "off";
    public const string Language = "language";
    public const string Continue = "continue";
    public const string ContinueForCoins = "continue_for_coins";
    public const string WatchVideo = "watch_video";
    public const string NoThanks = "no_thanks";
    public const string GameOver = "game_over";
    public const string Restart = "restart";
    public const string FreeCoins = "free_coins";
    public const string DoubleCoins = "double_coins";
    public const string DailyGift = "daily_gift";
    public const string GrabYourReward = "grab_your_reward";
    public const string NextGiftIn = "next_gift_in";
    /// <summary>
    /// Taken from ServiceLabels rather than spelt again, so a rename there carries over here. The
    /// source must itself stay a const, or this declaration no longer compiles.
    /// </summary>
    public const string Leaderboard = ServiceLabels.Leaderboard;
    public const string NoScoresYet = ServiceLabels.NoScoresYet;
    public const string Achievements = ServiceLabels.Achievements;
    public const string AchievementUnlocked = ServiceLabels.AchievementUnlocked;
    public const string Locked = ServiceLabels.Locked;
    public const string Share = "share";
    public const string Store = "store";
    public const string Characters = "characters";
    public const string Select = "select";
    public const string Selected = "selected";
    public const string Unlock = "unlock";
    public const string Loading = "loading";
    public const string Congratulations = "congratulations";
    public const string Close = ServiceLabels.Close;
    public const string Back = ServiceLabels.Back;
    public const string Ok = "ok";
    public const string Yes = "yes";
    public const string No = "no";
    public const string ExitTitle = "exit_title";
    public const string ExitMessage = "exit_message";
    /// <summary>
    /// The spelling of this key is set in ServiceLabels, while that of RewardEarned below is set
    /// here, so the two are renamed in different places.
    /// </summary>
    public const string RewardIn = ServiceLabels.RewardIn;
    public const string RewardEarned = "reward_earned";
    public const string Advertisement = ServiceLabels.Advertisement;
    public const string SwingHint = "swing_hint";
    /// <summary>A volume level; {0} is the percent.</summary>
    public const string VolumePercent = "volume_percent";

    // The pause, the first meeting with each piece, and the effects switch at Low quality.
    public const string Paused = "paused";
    public const string Resume = "resume";
    public const string Quit = "quit";
    public const string TurntableHint = "turntable_hint";
    public const string SliderHint = "slider_hint";
    public const string RiserHint = "riser_hint";
    public const string PitHint = "pit_hint";
    public const string EffectsOffAtLow = "effects_off_at_low";
    // The services' views, the share screen, the loading hints, the achievements and the About panel.
    public const string VideoTitle = ServiceLabels.VideoTitle;
    public const string VideoTagline = ServiceLabels.VideoTagline;
    public const string PictureSaved = ServiceLabels.PictureSaved;
    public const string PictureNotSaved = ServiceLabels.PictureNotSaved;
    public const string LinkCopied = ServiceLabels.LinkCopied;
    public const string OpenFolder = ServiceLabels.OpenFolder;
    public const string NoPicture = "no_picture";
    public const string NothingRecorded = "nothing_recorded";
    public const string GeneratingGif = "generating_gif";
    public const string UploadingGif = "uploading_gif";
    public const string UploadFailed = "upload_failed";
    public const string UploadFailedMessage = "upload_failed_message";
    public const string AchievementSleepwalker = "achievement_sleepwalker";
    public const string AchievementNightStroll = "achievement_night_stroll";
    public const string AchievementCloudHopper = "achievement_cloud_hopper";
    public const string AchievementStarGazer = "achievement_star_gazer";
    public const string AchievementDreamWalker = "achievement_dream_walker";
    /// <summary>
    /// The key says more than the constant's name: Score5 stands for "score_5_in_one_walk". It
    /// therefore cannot be built from nameof or from the number alone.
    /// </summary>
    public const string Score5 = "score_5_in_one_walk";
    public const string Score15 = "score_15_in_one_walk";
    public const string Score30 = "score_30_in_one_walk";
    public const string Score60 = "score_60_in_one_walk";
    public const string Score100 = "score_100_in_one_walk";
    /// <summary>
    /// LevelLoading.ShowRandomHint draws a number from 1 to 5 and passes the matching sentence of
    /// its own Hints array to Localiser.Translate, not one of these keys. Changing how many hints
    /// there are means changing that array, its random range and its hintNumbers too.
    /// </summary>
    public const string Hint1 = "loading_hint_1";
    public const string Hint2 = "loading_hint_2";
    public const string Hint3 = "loading_hint_3";
    public const string Hint4 = "loading_hint_4";
    public const string Hint5 = "loading_hint_5";
    public const string GiftReadyTitle = "gift_ready_title";
    public const string GiftReadyMessage = "gift_ready_message";
}
