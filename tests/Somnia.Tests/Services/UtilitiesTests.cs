/*
 * Checks the small services around the game: store and contact links, stored times, the exit
 * prompt, button clicks and the start of push notifications. UtilitiesTests spawns AppInfo and
 * Utilities in a bare runtime with settings in memory, and BackButtonTests spawns only the back
 * key handler. ServicesInMainTests loads the full Main scene through a fixture instead, to see the
 * services working beside each other. The services are reached through statics, so each test
 * disposes its runtime before another one starts.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Engine.Storage;
using Somnia.Platform.Push;
using Somnia.Platform.Services;
using Somnia.Services;
using Somnia.Tests.UI;

namespace Somnia.Tests.Services;

public sealed class UtilitiesTests : IDisposable
{
    readonly MemorySettingsBackend settings = new();
    readonly HeadlessRuntime rt;
    readonly AppInfo info;
    readonly Utilities utilities;

    public UtilitiesTests()
    {
        // A fixed offset of five hours behind UTC keeps the stored time text the same on any
        // machine.
        rt = new HeadlessRuntime(new HeadlessOptions { SettingsBackend = settings, UtcOffset = TimeSpan.FromHours(-5) });
        info = Spawn.Behaviour<AppInfo>(rt, "AppInfo");
        utilities = Spawn.Behaviour<Utilities>(rt, "Utilities");
        rt.Step();
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// A space becomes %20 and a literal plus %2B, so neither leaves a plus in the result. Other
    /// characters are escaped by their UTF-8 bytes: ê gives %C3%AA.
    /// </summary>
    [Theory]
    [InlineData("Somnia [1.0.0] Support", "Somnia%20%5B1.0.0%5D%20Support")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("  ", "%20%20")]
    [InlineData("", "")]
    [InlineData("rêve & nuit", "r%C3%AAve%20%26%20nuit")]
    public void escaping_writes_each_space_as_percent_twenty_and_leaves_no_plus(string text, string escaped) =>
        Assert.Equal(escaped, Utilities.EscapeURL(text));

    /// <summary>
    /// A null address means that the platform opens nothing for that call: the desktop has no
    /// rating page, and the editor has neither page.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "https://play.google.com/store/apps/details?id=games.tarnu.somnia", "https://play.google.com/store/apps/dev?id=7315240968120536417")]
    [InlineData(DevicePlatform.Desktop, null, "https://play.google.com/store/apps/dev?id=7315240968120536417")]
    [InlineData(DevicePlatform.IPhone, "https://apps.apple.com/app/id6741529803", "https://apps.apple.com/developer/tarnu-games/id1581306417")]
    [InlineData(DevicePlatform.Editor, null, null)]
    public void the_links_open_the_store_pages_of_the_platform(DevicePlatform platform, string? rate, string? more)
    {
        rt.Device.Platform = platform;
        utilities.RateApp();
        utilities.ShowMoreGames();
        utilities.OpenFacebookPage();
        utilities.OpenTwitterPage();
        utilities.ContactUs();
        // Built in the order of the calls above, because the comparison with the opened addresses
        // is ordered.
        var expected = new List<string>();
        if (rate is not null) expected.Add(rate);
        if (more is not null) expected.Add(more);
        expected.Add("https://www.facebook.com/somniagame");
        expected.Add("https://twitter.com/somniagame");
        expected.Add("mailto:support@tarnu.games?subject=Somnia%20%5B" + AppInfo.GameVersion + "%5D%20Support&body=");
        Assert.Equal(expected, rt.Device.OpenedUrls);
        // Catches a link whose placeholder text was never filled in.
        Assert.All(rt.Device.OpenedUrls, u => Assert.DoesNotContain("[YOUR", u));
    }

    [Fact]
    public void app_info_completes_its_links_once_and_sets_the_frame_rate()
    {
        Assert.Equal(60, rt.Device.TargetFrameRate);
        // The second AppInfo destroys itself on Awake, and its rate of 30 must not reach the
        // device, which is checked again below.
        var second = Spawn.Behaviour<AppInfo>(rt, "AppInfo2", a => a.targetFrameRate = 30);
        Assert.True(second.IsDestroyed);
        rt.Step(2);
        Assert.Equal("https://twitter.com/somniagame", info.TWITTER_LINK);
        Assert.Equal(60, rt.Device.TargetFrameRate);
        Assert.Equal("Enjoying Somnia?", StoreReview.Title);
        // The desktop has no store: its rating leads to the game's web page, and none is configured here.
        Assert.Equal("", StoreReview.StoreLink);
    }

    [Fact]
    public void stored_times_round_trip_as_local_date_time_text_and_are_written_at_once()
    {
        var t = new DateTime(2026, 5, 4, 21, 15, 30, DateTimeKind.Local);
        Utilities.StoreTime("SOME_TIME", t);
        // StoreTime saves as well as sets, so nothing is left waiting for a later save.
        Assert.False(rt.Settings.IsDirty);
        // The text depends on the offset, so the expected value is encoded with the same five
        // hours the runtime was given.
        Assert.Equal(StoredDateTime.Encode(t, TimeSpan.FromHours(-5)), rt.Settings.GetString("SOME_TIME"));
        Assert.Equal(t, Utilities.GetTime("SOME_TIME", RatingRequester.Epoch));
        Assert.Equal(RatingRequester.Epoch, Utilities.GetTime("MISSING", RatingRequester.Epoch));
    }

    /// <summary>
    /// Unreadable text counts as a missing value: the caller gets its default, and the warning
    /// quotes the text so the cause can be found in the log.
    /// </summary>
    [Fact]
    public void a_stored_time_that_is_not_a_number_gives_the_default_and_a_warning()
    {
        rt.Settings.SetString(RatingRequester.LAST_REQUEST_TIME_PPK, "yesterday");
        Assert.Equal(RatingRequester.Epoch, Utilities.GetTime(RatingRequester.LAST_REQUEST_TIME_PPK, RatingRequester.Epoch));
        Assert.Contains(rt.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("yesterday"));
    }

    [Fact]
    public void the_instance_passes_to_another_utilities_when_it_goes()
    {
        // The newest Utilities takes over the static instance when it wakes. Destroying it hands
        // the instance back to the one still alive, and destroying the last leaves null.
        var other = Spawn.Behaviour<Utilities>(rt, "Utilities2");
        Assert.Same(other, Utilities.Instance);
        rt.DestroyNow(other.SceneObject);
        Assert.Same(utilities, Utilities.Instance);
        rt.DestroyNow(utilities.SceneObject);
        Assert.Null(Utilities.Instance);
    }
}

public sealed class BackButtonTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly Heard<NativeAlert> heard;
    readonly List<NativeAlert> shown;

    public BackButtonTests()
    {
        heard = Heard.AlertsShown();
        // The list the listener keeps filling, not a snapshot; the counts below rely on it
        // growing.
        shown = heard.Values;
    }

    public void Dispose()
    {
        heard.Dispose();
        rt.Dispose();
    }

    /// <summary>
    /// Android's back key arrives as Escape. Two steps pass before returning, so callers can assert
    /// the prompt or its answer straight away.
    /// </summary>
    void Escape()
    {
        rt.ScriptedInput.TapKey(Key.Escape);
        rt.Step();
        rt.Step();
    }

    /// <summary>
    /// Index 0 is Yes and quits, index 1 is No. Each row opens three prompts: the first is closed
    /// by the back key, the second gets the row's answer, the third gets Yes.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void the_back_key_asks_before_quitting(int answer, bool quits)
    {
        Spawn.Behaviour<AndroidBackButtonHandler>(rt, "Back");
        Escape();
        var alert = Assert.Single(shown);
        Assert.Equal(("Exit Game", "Are you sure you want to exit?"), (alert.Title, alert.Message));
        Assert.Equal(new[] { "Yes", "No" }, alert.Buttons);
        // The back key on the prompt itself answers its last button and asks nothing more.
        Escape();
        Assert.Single(shown);
        Assert.Null(NativeAlerts.Current);
        // The last of the two buttons is No, so pressing back twice never quits the game.
        Assert.Equal(1, alert.AnsweredIndex);
        Assert.False(rt.Device.QuitRequested);

        Escape();
        Assert.Equal(2, shown.Count);
        NativeAlerts.Answer(answer);
        Assert.Equal(quits, rt.Device.QuitRequested);
        Assert.Null(NativeAlerts.Current);

        // The cached handler serves the next prompt too.
        Escape();
        Assert.Equal(3, shown.Count);
        NativeAlerts.Answer(0);
        // Tells something new only in the No row; in the Yes row the quit was already requested by
        // the second prompt, and the headless runtime simply carries on.
        Assert.True(rt.Device.QuitRequested);
    }
}

// On its own: Main's singletons must not meet another runtime's.
public sealed class ServicesInMainTests
{
    [Fact]
    public void one_escape_in_the_game_scene_opens_one_exit_prompt()
    {
        using var f = new ScreensFixture();
        // The game controller answers the back key in Main; a handler added beside it must not double the prompt.
        f.Rt.Create("Back").AddComponent<AndroidBackButtonHandler>();
        using var shown = Heard.AlertsShown();
        f.Rt.ScriptedInput.TapKey(Key.Escape);
        f.Rt.Step(2);
        Assert.Single(shown.Values);
        // A second prompt could be waiting behind the first, where the list of shown alerts would
        // miss it.
        Assert.Equal(0, NativeAlerts.QueuedCount);
    }

    [Fact]
    public void every_screen_button_clicks()
    {
        using var f = new ScreensFixture();
        f.PastStartRefusal();
        // The order is a walk through the menus: settings open, then the language panel, a choice,
        // and back out again, ending with the tap that starts play. Reordering the names would
        // click buttons that aren't showing.
        foreach (var name in new[] { "menuSettingsBtn", "showLanguageSettingsUIBtn", "setLanguageEnBtn", "hideLanguageSettingsUIBtn", "soundOnBtn", "hideSettingsUIBtn", "tapToStart" })
        {
            // Counted anew for each button, so sounds from earlier clicks don't matter and a
            // double click shows as a difference of 2.
            int before = Clicks(f);
            Assert.True(f.Click(name), name);
            f.Rt.Step();
            Assert.True(Clicks(f) == before + 1, $"{name} clicks once");
        }
    }

    static int Clicks(ScreensFixture f) => f.Rt.Recorder.Calls.Count(c => c.Clip == "buttonClick");

    [Fact]
    public void the_push_service_starts_once_with_the_configured_identifier()
    {
        const string id = "3f1c2a9e-55d0-4c1b-9a57-0b8d2e6f7a10";
        // The identifier is set before Main loads, because the service reads it as it starts with
        // the scene.
        using var f = new ScreensFixture(beforeLoad: _ => PushConfiguration.AppId = id);
        Assert.True(PushService.IsStarted);
        Assert.Equal(id, PushService.AppId);
        Assert.Equal(InFocusDisplayOption.Notification, PushService.InFocusDisplaying);

        // Loading Main a second time must not start the service again; the single log line below
        // proves it.
        f.Rt.Scenes.Load("Main");
        f.Rt.Step(3);
        Assert.Single(f.Rt.LogLines.Entries, e => e.Text.StartsWith("Push service started"));
        Assert.True(PushService.Open(new OpenedNotification("Good night", "Your gift is ready")));
        f.Rt.Step();
    }
}
