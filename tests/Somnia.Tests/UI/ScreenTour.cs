using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.Math;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Scenes;

namespace Somnia.Tests.UI;

/// <summary>One graphic as it was drawn on a screen of the tour: where, in what colour, and for text what it said and how.</summary>
sealed record DrawnPiece(
    int Order,
    string Path,
    string Canvas,
    bool IsControl,
    Rect Rect,
    float Rotation,
    Color Color,
    SpriteId Sprite,
    bool HasTexture,
    bool IsText,
    string Text,
    float FontSize,
    bool Bold,
    bool Wrap,
    bool Shrink,
    TextAlignment Alignment,
    TextEffect Effect,
    Color EffectColor)
{
    /// <summary>True when <paramref name="other"/> lies above this piece in the hierarchy.</summary>
    public bool IsInside(DrawnPiece other) => Path.StartsWith(other.Path + "/", StringComparison.Ordinal);
}

/// <summary>What one screen of the tour showed in one language.</summary>
sealed record ScreenShot(string Screen, string Language, IReadOnlyList<DrawnPiece> Pieces)
{
    public IEnumerable<DrawnPiece> Texts => Pieces.Where(p => p.IsText);
}

/// <summary>
/// Walks every screen a player meets, the way a player reaches it, in one language, and keeps what
/// each showed: title, settings, language, leaderboard, achievements, the achievement toast, the exit
/// prompt, the continue offer, the share screen (first frame and settled), game over, the coin video
/// and its reward, the gift presentation, and the store.
/// </summary>
static class ScreenTour
{
    public static readonly string[] Languages = { "en", "fr", "de", "es" };

    /// <summary>Names that stay as they are in every language: the game's, its characters', the languages' own, the formats and the hosting service's mark.</summary>
    public static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "SOMNIA", "Somnia", "z Z z", "Z", "GIF", "PNG", "POWERED BY GIPHY",
        "English", "Français", "Deutsch", "Español", "Facebook", "Twitter",
    };

    static readonly Dictionary<string, IReadOnlyList<ScreenShot>> cache = new(StringComparer.Ordinal);

    /// <summary>The tour in <paramref name="code"/>; made once per language and shared by the tests that read it.</summary>
    public static IReadOnlyList<ScreenShot> In(string code)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(code, out var shots)) cache[code] = shots = Walk(code);
            return shots;
        }
    }

    /// <summary>True for a text a translation is expected of: it has letters and is no name.</summary>
    public static bool NeedsTranslation(string text)
    {
        if (Names.Contains(text) || Names.Contains(text.Trim())) return false;
        // Addresses and paths are what they are in any language.
        if (text.Contains('@') || text.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(text)) return false;
        foreach (var c in CharacterCatalog.All)
            if (string.Equals(c.Name, text, StringComparison.OrdinalIgnoreCase)) return false;
        foreach (char ch in text)
            if (char.IsLetter(ch)) return true;
        return false;
    }

    static IReadOnlyList<ScreenShot> Walk(string code)
    {
        var shots = new List<ScreenShot>();
        using var f = new ScreensFixture(coins: 500);
        var rt = f.Rt;
        Assert.True(Localiser.SetLanguage(code));
        void Shot(string screen) => shots.Add(Take(rt, screen, code));

        f.PastStartRefusal();
        f.StepSeconds(1.5);
        Shot("title");

        f.Ui.ShowSettingsUI();
        f.StepSeconds(0.5);
        Shot("settings");
        f.Ui.ShowLanguageSettingsUI();
        f.StepSeconds(0.5);
        Shot("language");
        f.Ui.HideLanguageSettingsUI();
        // A web page is configured, so the desktop's About offers Rate too.
        Somnia.Services.AppInfo.Instance!.WEBSITE_LINK = "https://somnia.example/";
        Assert.True(f.Click("showAboutUIBtn"));
        f.StepSeconds(0.5);
        Shot("about");
        // Headless there is no opener: the toast gives the address instead.
        Assert.True(f.Click("supportBtn"));
        f.StepSeconds(0.5);
        Shot("about, no opener");
        f.Ui.HideAboutUI();
        f.Ui.HideSettingsUI();
        f.StepSeconds(Somnia.Platform.Services.ShareToastView.ToastSeconds);

        // A kept score and an unlocked achievement, so the panels show rows and dates.
        GameServices.ReportScore(12, GameServices.DefaultLeaderboard);
        GameServices.UnlockAchievement("Sleepwalker");
        f.StepSeconds(0.6);
        Shot("achievement toast");
        f.StepSeconds(AchievementToastView.ToastSeconds);
        f.Ui.ShowLeaderboardUI();
        f.StepSeconds(0.5);
        Shot("leaderboard");
        Assert.True(f.Click(LeaderboardView.AchievementsButton?.SceneObject));
        f.StepSeconds(0.5);
        Shot("achievements");
        Assert.True(f.Click(AchievementsView.BackButton?.SceneObject));
        Assert.True(f.Click(LeaderboardView.CloseButton?.SceneObject));
        f.Rt.Step();

        rt.ScriptedInput.TapKey(Key.Escape);
        f.StepSeconds(0.5);
        Shot("exit prompt");
        Assert.True(NativeAlerts.Answer(1));
        f.Rt.Step();

        // The gift is made to wait, so its button counts down on the game-over screen.
        DailyRewardController.Instance!.SetNextRewardTime(1, 0, 0);
        f.FallWithOffer();
        f.StepSeconds(0.5);
        Shot("continue offer");
        Assert.True(f.Click(f.Ui.endGameBtn));
        f.StepUntil(() => ScreensFixture.On(f.Ui.shareUI), 3f, "the share screen");
        Shot("share (first frame)");
        f.StepSeconds(1);
        Shot("share");
        f.Ui.HideShareUI();
        f.StepSeconds(2);
        Shot("game over");

        Assert.True(f.Click(f.Ui.watchForCoinsBtn));
        f.StepSeconds(0.5);
        Shot("rewarded video");
        f.StepSeconds(2);
        Shot("coin reward");
        f.StepSeconds(4);

        rt.Clock.Advance(TimeSpan.FromHours(1));
        f.StepUntil(() => DailyRewardController.Instance!.rewardReady, 2f, "the gift is ready");
        f.StepSeconds(0.5);
        Shot("game over, gift ready");
        Assert.True(f.Click(f.Ui.dailyRewardBtn));
        var gift = f.Ui.rewardUI!.GetComponent<RewardUIController>()!;
        f.StepUntil(() => ScreensFixture.On(gift.closeButton), 10f, "the gift's close button");
        f.StepSeconds(0.5);
        Shot("gift");
        Assert.True(f.Click(gift.closeButton));
        f.StepSeconds(0.2);
        Shot("gift closed");

        // To the store as the player goes: through the loading screen and its hint.
        Assert.True(f.Click(f.Ui.menuCharacterBtn));
        f.StepUntil(() => rt.FindByName("hintText") is { ActiveInHierarchy: true } && rt.FindByName("hintText")!.GetComponent<TextLabel>()!.Text.Length > 0, 5f, "the loading screen's hint");
        Shot("loading");
        f.StepUntil(() => rt.Scenes.ActiveScene == CharacterSelectionScene.Name, 10f, "the store");
        f.StepSeconds(2);
        Shot("store");
        Assert.True(f.Click("nextCharacterBtn"));
        f.StepSeconds(1.5);
        Shot("store, locked character");
        return shots;
    }

    static ScreenShot Take(Runtime rt, string screen, string code)
    {
        var drawn = new List<Graphic>();
        rt.Ui.GetDrawList(drawn);
        var pieces = new List<DrawnPiece>(drawn.Count);
        for (int i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var color = g.DrawColor;
            if (color.A <= 0.02f) continue;
            var label = g as TextLabel;
            if (label is not null && label.Text.Length == 0) continue;
            var image = g as Image;
            pieces.Add(new DrawnPiece(
                i, PathOf(g.SceneObject), g.Canvas?.SceneObject.Name ?? "", g.GetComponent<Selectable>() is not null,
                g.CanvasRect, g.CanvasRotation, color, image?.Sprite ?? default, image?.Texture is not null,
                label is not null, label?.Text ?? "", label?.FontSize ?? 0f, label?.Bold ?? false, label?.WordWrap ?? false,
                label?.ShrinkToFit ?? false, label?.Alignment ?? TextAlignment.Center,
                label?.Effect ?? TextEffect.None, label?.EffectColor ?? default));
        }
        return new ScreenShot(screen, code, pieces);
    }

    static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
