/*
 * Plays scripted keys and pointer gestures into a headless runtime and checks where focus, ring
 * and clicks end up. A test lays out controls with UiFixture, whose buttons add their names to a
 * list when clicked, shows a Screen over the canvas, settles, then sends input and steps frames.
 * Settling comes first because a new top screen drops presses until then; the tests of that wait
 * itself press early on purpose. Positions count from the bottom left, so a larger y is higher up.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.UI;

/// <summary>The runtime's screen stack routes the pointer and the keys to its top screen; the focus ring reaches any button or slider there.</summary>
public class ScreenStackAndFocusTests
{
    /// <summary>
    /// A bare screen for the stack: it hands back its constructor arguments and counts Back calls.
    /// Focus defaults to Always, so a test of another focus mode must pass it.
    /// </summary>
    sealed class Screen(string name, SceneObject root, UiLayer layer = UiLayer.Overlay, FocusMode focus = FocusMode.Always) : IUiScreen
    {
        public int Backs;
        public string ScreenName => name;
        public SceneObject? InputRoot => root;
        public UiLayer Layer => layer;
        public FocusMode Focus => focus;
        public Selectable? FirstFocus => null;
        public void Back() => Backs++;
    }

    /// <summary>
    /// Sends a key and runs one frame, as scripted input takes effect when the runtime steps.
    /// </summary>
    static void Tap(HeadlessRuntime rt, Key k)
    {
        rt.ScriptedInput.TapKey(k);
        rt.Step();
    }

    [Fact]
    public void the_ring_goes_in_reading_order_with_tab_and_to_the_nearest_with_the_arrows_and_enter_presses()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        // Two on a row at the top, one below: reading order is A, B, C.
        UiFixture.Button(canvas, "C", 100, 100, 200, 100, clicks);
        UiFixture.Button(canvas, "B", 600, 800, 200, 100, clicks);
        UiFixture.Button(canvas, "A", 100, 800, 200, 100, clicks);
        var menu = new Screen("menu", canvas.SceneObject);
        rt.Ui.Screens.Show(menu);
        UiFixture.Settle(rt);

        // The first Tab puts the ring on A although C was added first: order goes by position, not
        // by creation.
        Tap(rt, Key.Tab);
        Assert.Equal("A", rt.Ui.FocusRingTarget?.SceneObject.Name);
        Tap(rt, Key.Tab);
        Assert.Equal("B", rt.Ui.Focused?.SceneObject.Name);
        Tap(rt, Key.Tab);
        Assert.Equal("C", rt.Ui.Focused?.SceneObject.Name);
        Tap(rt, Key.Tab);
        Assert.Equal("A", rt.Ui.Focused?.SceneObject.Name);
        // Held over the step, Shift turns Tab round: from A it wraps back to C.
        rt.ScriptedInput.HoldKey(Key.LeftShift);
        Tap(rt, Key.Tab);
        rt.ScriptedInput.ReleaseKey(Key.LeftShift);
        Assert.Equal("C", rt.Ui.Focused?.SceneObject.Name);
        // A is straight above C (both at x 100), so it beats B, which is as high but 500 to the
        // right.
        Tap(rt, Key.Up);
        Assert.Equal("A", rt.Ui.Focused?.SceneObject.Name);
        Tap(rt, Key.Right);
        Assert.Equal("B", rt.Ui.Focused?.SceneObject.Name);
        Tap(rt, Key.Enter);
        Tap(rt, Key.Space);
        Assert.Equal(new[] { "B", "B" }, clicks);
        // A press of the pointer hides the ring; the back key goes to the screen.
        rt.ScriptedInput.Tap(new Vector2(900, 1500));
        rt.Step(2);
        Assert.Null(rt.Ui.FocusRingTarget);
        Tap(rt, Key.Escape);
        Assert.Equal(1, menu.Backs);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    public void shift_and_tab_pressed_within_one_frame_still_go_back(Key shift)
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "A", 100, 800, 200, 100, clicks);
        UiFixture.Button(canvas, "B", 600, 800, 200, 100, clicks);
        UiFixture.Button(canvas, "C", 100, 100, 200, 100, clicks);
        rt.Ui.Screens.Show(new Screen("menu", canvas.SceneObject));
        UiFixture.Settle(rt);
        Tap(rt, Key.Tab);
        Assert.Equal("A", rt.Ui.FocusRingTarget?.SceneObject.Name);

        // A quick chord (or one sent by a tool) comes and goes between two frames: Shift is then
        // seen pressed this frame, never held.
        rt.ScriptedInput.TapKey(shift);
        Tap(rt, Key.Tab);
        Assert.Equal("C", rt.Ui.Focused?.SceneObject.Name);
        // The earlier Shift must not linger: Tab alone goes forward again, from C round to A.
        Tap(rt, Key.Tab);
        Assert.Equal("A", rt.Ui.Focused?.SceneObject.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_ring_shown_on_demand_is_back_where_it_was_when_an_overlay_closes_over_a_player_on_the_keys(bool keys)
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var titleCanvas = UiFixture.Canvas(rt, "Title");
        UiFixture.Button(titleCanvas, "Store", 100, 100, 200, 100, clicks);
        var settings = UiFixture.Button(titleCanvas, "Settings", 600, 100, 200, 100, clicks);
        var dialogCanvas = UiFixture.Canvas(rt, "Dialog", 5);
        UiFixture.Button(dialogCanvas, "No", 400, 900, 200, 100, clicks);
        // The title: its ring waits for Tab, so its own keys stay as they are until then.
        var title = new Screen("title", titleCanvas.SceneObject, UiLayer.Base, FocusMode.OnDemand);
        rt.Ui.Screens.Show(title);
        UiFixture.Settle(rt);
        // The first Tab brings up the ring on Store, the second moves it right to Settings.
        Tap(rt, Key.Tab);
        Tap(rt, Key.Tab);
        Assert.Same(settings, rt.Ui.FocusRingTarget);
        // A press on empty space makes the pointer the last device used, which hides the ring and
        // decides what happens when the dialog closes.
        if (!keys) UiFixture.Gesture(rt, new Vector2(900, 1500));

        var dialog = new Screen("dialog", dialogCanvas.SceneObject, UiLayer.Dialog);
        rt.Ui.Screens.Show(dialog);
        UiFixture.Settle(rt);
        // Hiding the dialog makes the title the top screen again, so it has to settle before the
        // Enter below can count.
        rt.Ui.Screens.Hide(dialog);
        UiFixture.Settle(rt);

        // On the keys, the Enter that follows is meant for the button the ring was on.
        Assert.Same(keys ? settings : null, rt.Ui.FocusRingTarget);
        Tap(rt, Key.Enter);
        // In the pointer case no ring came back, so on this OnDemand screen Enter presses nothing.
        Assert.Equal(keys ? new[] { "Settings" } : Array.Empty<string>(), clicks);
    }

    [Fact]
    public void left_and_right_stay_near_their_row_and_at_its_end_go_on_in_reading_order()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        // As on the game-over screen: a small button high up, a hair right of the row below it.
        UiFixture.Button(canvas, "Share", 720, 1200, 100, 100, clicks);
        var restart = UiFixture.Button(canvas, "Restart", 100, 900, 400, 100, clicks);
        var store = UiFixture.Button(canvas, "Store", 700, 900, 100, 100, clicks);
        var coins = UiFixture.Button(canvas, "Coins", 300, 500, 300, 100, clicks);
        rt.Ui.Screens.Show(new Screen("over", canvas.SceneObject));
        UiFixture.Settle(rt);
        Assert.True(rt.Ui.SetFocus(restart));

        Tap(rt, Key.Right);
        Assert.Same(store, rt.Ui.Focused);
        // Share's centre (x 770) is right of Store's (750) but 300 higher, so Right passes it over
        // and goes to the next in reading order, Coins.
        Tap(rt, Key.Right);
        Assert.Same(coins, rt.Ui.Focused);
        // Coins is alone in its row, so Left steps back in reading order (Share, Restart, Store,
        // Coins) to Store, not to Restart, which is further left.
        Tap(rt, Key.Left);
        Assert.Same(store, rt.Ui.Focused);
        Tap(rt, Key.Left);
        Assert.Same(restart, rt.Ui.Focused);
    }

    [Fact]
    public void the_ring_skips_what_a_toast_over_the_screen_covers_until_it_goes()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "Close", 100, 1500, 200, 100, clicks);
        var share = UiFixture.Button(canvas, "Share", 600, 100, 200, 100, clicks);
        UiFixture.Button(canvas, "Png", 100, 100, 200, 100, clicks);
        rt.Ui.Screens.Show(new Screen("share", canvas.SceneObject));
        // A toast floats over whatever screen is up, in a canvas of its own that is no screen.
        var toast = UiFixture.Box(UiFixture.Canvas(rt, "Toast", 50), "Toast", 0, 0, 1080, 330);
        toast.SceneObject.SetActive(false);
        share.onClick.AddListener(() => toast.SceneObject.SetActive(true));
        UiFixture.Settle(rt);

        Assert.True(rt.Ui.SetFocus(share));
        // The first Enter clicks Share, whose listener raises the toast; the second finds Share
        // covered and adds no click.
        Tap(rt, Key.Enter);
        Tap(rt, Key.Enter);
        Assert.Equal(new[] { "Share" }, clicks);
        // What the toast hides the ring cannot be seen on, nor the pointer reach.
        foreach (var k in new[] { Key.Tab, Key.Tab, Key.Down, Key.Right })
        {
            Tap(rt, k);
            Assert.Equal("Close", rt.Ui.FocusRingTarget?.SceneObject.Name);
        }

        toast.SceneObject.SetActive(false);
        // With the toast gone Png can be reached again, and it follows Close in reading order
        // because it is left of Share.
        Tap(rt, Key.Tab);
        Assert.Equal("Png", rt.Ui.FocusRingTarget?.SceneObject.Name);
    }

    [Fact]
    public void a_focused_slider_takes_left_and_right()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var track = UiFixture.Box(canvas, "Volume", 100, 100, 600, 80);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        rt.Ui.Screens.Show(new Screen("settings", canvas.SceneObject));
        UiFixture.Settle(rt);
        Tap(rt, Key.Tab);
        Assert.Same(slider, rt.Ui.Focused);
        // With the slider focused an arrow changes its value by 0.1 instead of moving the ring:
        // 0.5 to 0.6, then two steps down to 0.4.
        Tap(rt, Key.Right);
        Assert.Equal(0.6f, slider.Value, 4);
        Tap(rt, Key.Left);
        Tap(rt, Key.Left);
        Assert.Equal(0.4f, slider.Value, 4);
    }

    [Fact]
    public void only_the_top_screen_takes_presses_and_a_dialog_stays_over_a_panel_opened_later()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var below = UiFixture.Canvas(rt, "Below");
        UiFixture.Button(below, "Play", 100, 100, 200, 100, clicks);
        var above = UiFixture.Canvas(rt, "Above", 5);
        UiFixture.Button(above, "Ok", 600, 600, 200, 100, clicks);
        var dialog = new Screen("dialog", above.SceneObject, UiLayer.Dialog);
        var game = new Screen("game", below.SceneObject, UiLayer.Base, FocusMode.None);
        rt.Ui.Screens.Show(game);
        rt.Ui.Screens.Show(dialog);
        // Shown last, yet on the Panel layer, which ranks below Dialog, so the dialog stays on
        // top.
        var panel = new Screen("panel", below.SceneObject, UiLayer.Panel);
        rt.Ui.Screens.Show(panel);
        Assert.Same(dialog, rt.Ui.Screens.Top);
        UiFixture.Settle(rt);

        // The point is inside Play, and the dialog's canvas has nothing there; the press is still
        // dropped because Play is not under the top screen's root.
        UiFixture.Gesture(rt, new Vector2(150, 150));
        Assert.Empty(clicks);
        UiFixture.Gesture(rt, new Vector2(650, 650));
        Assert.Equal(new[] { "Ok" }, clicks);
    }

    [Fact]
    public void a_key_held_when_the_top_screen_changes_counts_no_more_until_let_go()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        rt.ScriptedInput.HoldKey(Key.Space);
        rt.Step();
        Assert.True(rt.Input.GetKey(Key.Space));
        rt.Ui.Screens.Show(new Screen("next", canvas.SceneObject, UiLayer.Base, FocusMode.None));
        // No step since Show: the change of top screen itself silences the held key at once.
        Assert.False(rt.Input.GetKey(Key.Space));
        rt.Step();
        Assert.False(rt.Input.GetKey(Key.Space));
        rt.ScriptedInput.ReleaseKey(Key.Space);
        rt.Step();
        // The release of a silenced key is swallowed too, so the new screen sees no key-up without
        // a key-down; the next press counts as new.
        Assert.False(rt.Input.GetKeyUp(Key.Space));
        rt.ScriptedInput.HoldKey(Key.Space);
        rt.Step();
        Assert.True(rt.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void a_new_top_screen_takes_no_press_until_it_has_settled()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "Restart", 100, 100, 200, 100, clicks);
        rt.Ui.Screens.Show(new Screen("over", canvas.SceneObject));
        // One step is not enough to settle, so the three presses that follow are dropped, not kept
        // for later.
        rt.Step();
        // The taps and keys a player was still making in play land on nothing.
        UiFixture.Gesture(rt, new Vector2(150, 150));
        Tap(rt, Key.Enter);
        Tap(rt, Key.Space);
        Assert.Empty(clicks);
        UiFixture.Settle(rt);
        UiFixture.Gesture(rt, new Vector2(150, 150));
        Tap(rt, Key.Enter);
        Assert.Equal(new[] { "Restart", "Restart" }, clicks);
    }

    /// <summary>
    /// Key.None stands for tapping with the pointer, so one body covers both devices.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.None)]
    public void taps_that_keep_coming_keep_a_new_screen_waiting_until_they_stop(Key key)
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        var restart = UiFixture.Button(canvas, "Restart", 100, 100, 200, 100, clicks);
        rt.Ui.Screens.Show(new Screen("over", canvas.SceneObject));
        // Focus is set during the wait, so Enter and Space have a target and an empty click list
        // can be put down to the wait.
        Assert.True(rt.Ui.SetFocus(restart));
        // A player still tapping as in play, ten times a second, for two seconds.
        for (int i = 0; i < 20; i++)
        {
            if (key == Key.None) rt.ScriptedInput.Tap(new Vector2(150, 150));
            else rt.ScriptedInput.TapKey(key);
            rt.Step(6);
        }
        Assert.Empty(clicks);
        // Twenty taps six frames apart take 120 frames, yet the wait is not over, since a press
        // during it starts it again.
        Assert.True(rt.Ui.Settling);
        // Once they stop, the next press is the player's own.
        rt.StepSeconds((float)UiSystem.SettleSeconds + 0.05f);
        if (key == Key.None) UiFixture.Gesture(rt, new Vector2(150, 150));
        else Tap(rt, key);
        Assert.Equal(new[] { "Restart" }, clicks);
    }

    /// <summary>
    /// Unlike the Always screen above, an OnDemand screen does not restart its wait at a tap, so
    /// one within these 36 frames gets through.
    /// </summary>
    [Fact]
    public void taps_that_keep_coming_on_a_screen_whose_ring_waits_for_tab_are_not_held_back()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "TapToStart", 0, 0, 1080, 1920, clicks);
        rt.Ui.Screens.Show(new Screen("title", canvas.SceneObject, UiLayer.Base, FocusMode.OnDemand));
        // An impatient player tapping from the moment the title is up: it starts once the title has settled.
        for (int i = 0; i < 6; i++)
        {
            rt.ScriptedInput.Tap(new Vector2(540, 960));
            rt.Step(6);
        }
        // How many taps land depends on SettleSeconds, so one is enough.
        Assert.NotEmpty(clicks);
    }

    [Fact]
    public void a_switch_that_swaps_its_button_in_place_keeps_the_focus_on_that_spot()
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "Close", 100, 1700, 200, 100, clicks);
        var on = UiFixture.Button(canvas, "MusicOn", 600, 900, 200, 100, clicks);
        // Same rectangle as MusicOn, which is what lets the focus be handed over by place.
        var off = UiFixture.Button(canvas, "MusicOff", 600, 900, 200, 100, clicks);
        UiFixture.Button(canvas, "About", 100, 300, 200, 100, clicks);
        off.SceneObject.SetActive(false);
        // As the game's switches do: the pressed one hides itself and shows the other.
        on.onClick.AddListener(() => { on.SceneObject.SetActive(false); off.SceneObject.SetActive(true); });
        off.onClick.AddListener(() => { off.SceneObject.SetActive(false); on.SceneObject.SetActive(true); });
        rt.Ui.Screens.Show(new Screen("settings", canvas.SceneObject));
        UiFixture.Settle(rt);

        Assert.True(rt.Ui.SetFocus(on));
        Tap(rt, Key.Enter);
        // The press hides the focused button; one more frame lets the focus move to its
        // replacement rather than to Close or About.
        rt.Step();
        Assert.Same(off, rt.Ui.FocusRingTarget);
        Tap(rt, Key.Enter);
        rt.Step();
        Assert.Same(on, rt.Ui.FocusRingTarget);
        // One entry per Enter: the button just shown does not also take the press that brought it
        // up.
        Assert.Equal(new[] { "MusicOn", "MusicOff" }, clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_button_that_comes_up_after_its_screen_shows_the_ring_to_a_player_on_the_keys(bool keys)
    {
        using var rt = new HeadlessRuntime();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas(rt);
        var close = UiFixture.Button(canvas, "Close", 400, 300, 200, 100, clicks);
        close.SceneObject.SetActive(false);
        // P moves no ring; it just makes the keys the last device used, as the gesture does for
        // the pointer.
        if (keys) Tap(rt, Key.P);
        else UiFixture.Gesture(rt, new Vector2(900, 1500));
        rt.Ui.Screens.Show(new Screen("gift", canvas.SceneObject));
        UiFixture.Settle(rt);
        Assert.Null(rt.Ui.FocusRingTarget);

        close.SceneObject.SetActive(true);
        rt.Step();
        Assert.Same(keys ? close : null, rt.Ui.FocusRingTarget);
        // Enter presses Close in both cases, so on an Always screen a hidden ring does not stop
        // the keys.
        Tap(rt, Key.Enter);
        Assert.Equal(new[] { "Close" }, clicks);
    }
}
