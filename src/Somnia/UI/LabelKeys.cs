using Somnia.Platform.Localisation;

namespace Somnia.UI;

/// <summary>Keys of the game's fixed labels, for <see cref="Localiser.Get(string)"/>; those the services' views show are theirs.</summary>
public static class LabelKeys
{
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
}
