/*
 * Checks which presses reach the game as taps and which are taken by buttons, dialogs or the exit
 * prompt. A small watcher added to the real scene counts the frames in which the controller
 * reports a tap, while scripted input presses points and keys.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Platform.Services;

namespace Somnia.Tests.Game;

public sealed class TapRoutingTests
{
    /// <summary>Writes down, each frame, whether the game took a tap.</summary>
    sealed class TapWatch : Behaviour
    {
        /// <summary>
        /// Must be set before the next frame, since Update reads it without a null check; Watch
        /// does so at once.
        /// </summary>
        public GameManager? game;
        public int taps;
        protected override void Update() { if (game!.TapPressedThisFrame) taps++; }
    }

    static TapWatch Watch(HeadlessRuntime rt)
    {
        var w = rt.Create("TapWatch").AddComponent<TapWatch>();
        w.game = Worlds.Game(rt);
        return w;
    }

    static Vector2 CentreOf(HeadlessRuntime rt, string name)
    {
        var graphic = rt.FindByName(name)!.GetComponent<Graphic>()!;
        return graphic.CanvasCenter;
    }

    [Fact]
    public void a_press_on_open_ground_is_a_tap_but_one_on_a_button_or_under_a_dialog_is_not()
    {
        using var rt = Worlds.LoadMain();
        Worlds.Start(rt);
        rt.Step(150);
        var watch = Watch(rt);

        rt.ScriptedInput.Tap(new Vector2(540, 700));
        rt.Step(2);
        Assert.Equal(1, watch.taps);

        rt.ScriptedInput.Tap(CentreOf(rt, "leaderboardBtn"));
        rt.Step(2);
        Assert.Equal(1, watch.taps);
        // The leaderboard opened, so the press did reach the button and was not merely lost.
        Assert.True(GameServices.IsLeaderboardShowing);

        // The same point counted as a tap before; now the open leaderboard covers it.
        rt.ScriptedInput.Tap(new Vector2(540, 700));
        rt.Step(2);
        Assert.Equal(1, watch.taps);
    }

    [Fact]
    public void a_second_back_press_while_the_exit_prompt_is_up_answers_no_and_asks_nothing_more()
    {
        using var rt = Worlds.LoadMain();
        using var shown = Heard.AlertsShown();
        rt.ScriptedInput.TapKey(Key.Escape);
        rt.Step();
        Assert.NotNull(NativeAlerts.Current);
        rt.ScriptedInput.TapKey(Key.Escape);
        rt.Step();
        // One more frame, in which a wrongly queued second prompt would appear.
        rt.Step();
        Assert.Equal(1, shown.Count);
        Assert.Null(NativeAlerts.Current);
        Assert.False(rt.Device.QuitRequested);
    }
}
