/*
 * Checks how pointer input becomes button clicks, from scripted presses, moves and releases
 * through hit testing to the listeners. Scripted input takes effect when the runtime steps, so the
 * tests alternate between the two, or leave a whole press, drag and release to the fixture's
 * Gesture. Buttons made by the fixture add their name to a shared list when clicked, and the order
 * of that list is what most tests compare. The last tests skip the pointer and look at clicks made
 * from code and at how the listener list behaves.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.UI;

public class ButtonTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so the list starts empty each
    /// time, theory rows included.
    /// </summary>
    readonly List<string> clicks = new();

    [Fact]
    public void a_click_fires_once_on_release_over_the_pressed_button()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var play = UiFixture.Button(canvas, "Play", 100, 100, 200, 100, clicks);

        rt.ScriptedInput.Press(new Vector2(150, 150));
        rt.Step();
        Assert.True(play.IsPressed);
        Assert.True(rt.Input.PointerOverUi);
        Assert.Empty(clicks);

        // A shift of about 14 units stays on the button and short of a drag, so the press
        // survives; still, nothing may fire before the release.
        rt.ScriptedInput.Move(new Vector2(160, 140));
        rt.Step();
        Assert.Empty(clicks);

        rt.ScriptedInput.Release();
        rt.Step();
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.False(play.IsPressed);

        // Idle frames after the release must not repeat the click.
        rt.Step(5);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData("dragged off and released elsewhere", 150f, 150f, 600f, 150f, 600f, 150f)]
    [InlineData("swiped along the button and back", 150f, 150f, 280f, 150f, 150f, 150f)]
    [InlineData("pressed elsewhere, released on the button", 600f, 150f, 600f, 150f, 150f, 150f)]
    public void no_click_unless_the_gesture_stays_a_press_on_the_button(string label, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Button(canvas, "Play", 100, 100, 200, 100, clicks);

        // The button spans x 100 to 300. The swipe to 280 never leaves it, yet its 130 units of
        // travel make it a drag, and coming back to the starting point does not turn it into a
        // press again.
        UiFixture.Gesture(rt, new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2));

        Assert.True(clicks.Count == 0, label);
    }

    [Fact]
    public void small_jitter_within_the_drag_threshold_still_clicks_and_the_pressed_look_follows_the_pointer()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        // A wide threshold lets the pointer leave the button without the gesture becoming a drag.
        rt.Ui.DragThreshold = 500f;
        var play = UiFixture.Button(canvas, "Play", 100, 100, 200, 100, clicks);

        rt.ScriptedInput.Press(new Vector2(290, 150));
        rt.Step();
        // Ten units past the right edge at x = 300. The button stops looking pressed, but the
        // press itself is kept, so returning to 295 restores the look and the release still
        // clicks.
        rt.ScriptedInput.Move(new Vector2(310, 150));
        rt.Step();
        Assert.False(play.IsPressed);
        rt.ScriptedInput.Move(new Vector2(295, 152));
        rt.Step();
        Assert.True(play.IsPressed);
        rt.ScriptedInput.Release();
        rt.Step();

        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void the_topmost_element_wins_by_canvas_order_then_hierarchy_order()
    {
        using var rt = new HeadlessRuntime();
        // Created first but sorted on top.
        var overlay = UiFixture.Canvas(rt, "Overlay", sortOrder: 5);
        var main = UiFixture.Canvas(rt, "Main", sortOrder: 0);
        var panel = UiFixture.Button(main, "Panel", 0, 0, 1080, 1920, clicks);
        UiFixture.Button(panel, "Child", 100, 100, 200, 200, clicks);
        UiFixture.Button(main, "LaterSibling", 150, 150, 50, 50, clicks);
        UiFixture.Button(overlay, "Dialog", 500, 500, 200, 200, clicks);

        // The first point lies on Panel and Child, and the child beats its parent. The second also
        // lies on LaterSibling, which beats Panel and everything under it. At (600, 600) Dialog
        // wins over Panel through its canvas's sort order, and at (900, 1500) Panel is alone.
        UiFixture.Gesture(rt, new Vector2(120, 120));
        UiFixture.Gesture(rt, new Vector2(160, 160));
        UiFixture.Gesture(rt, new Vector2(600, 600));
        UiFixture.Gesture(rt, new Vector2(900, 1500));

        Assert.Equal(new[] { "Child", "LaterSibling", "Dialog", "Panel" }, clicks);
    }

    [Theory]
    [InlineData("nothing changed", "Over")]
    [InlineData("button not interactable", "")]
    [InlineData("button component disabled", "")]
    [InlineData("group not interactable", "")]
    [InlineData("graphic not a raycast target", "Under")]
    [InlineData("graphic disabled", "Under")]
    [InlineData("object inactive", "Under")]
    [InlineData("group lets the pointer through", "Under")]
    [InlineData("its canvas disabled", "Under")]
    public void disabled_or_non_interactable_controls_do_not_click(string change, string expected)
    {
        using var rt = new HeadlessRuntime();
        var lower = UiFixture.Canvas(rt, "Lower");
        var upper = UiFixture.Canvas(rt, "Upper", sortOrder: 1);
        UiFixture.Button(lower, "Under", 0, 0, 400, 400, clicks);
        var over = UiFixture.Button(upper, "Over", 0, 0, 400, 400, clicks);
        // The button is hit through its Image. That is why switching the image off lets the press
        // fall through to "Under", while switching off the button leaves a surface that still
        // swallows it.
        var graphic = over.GetComponent<Image>()!;
        switch (change)
        {
            case "button not interactable": over.Interactable = false; break;
            case "button component disabled": over.Enabled = false; break;
            // The group sits on the canvas, not the button, so this row also checks that the
            // setting reaches down to descendants. The button goes on blocking what lies beneath
            // it.
            case "group not interactable": upper.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "graphic not a raycast target": graphic.RaycastTarget = false; break;
            case "graphic disabled": graphic.Enabled = false; break;
            case "object inactive": over.SceneObject.SetActive(false); break;
            case "group lets the pointer through": over.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "its canvas disabled": upper.Enabled = false; break;
        }

        UiFixture.Gesture(rt, new Vector2(200, 200));

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void the_pointer_is_over_ui_only_for_a_gesture_that_began_on_a_raycast_target()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        UiFixture.Box(canvas, "Header", 0, 1700, 1080, 220);
        var label = rt.Create("Score", canvas.Transform).AddComponent<TextLabel>();
        label.RectTransform.sizeDelta = new Vector2(400, 200);

        rt.ScriptedInput.Press(new Vector2(500, 1800));
        rt.Step();
        Assert.True(rt.Input.PointerOverUi);
        // Well below the header, which starts at y = 1700. The flag belongs to where the gesture
        // began, not to where the pointer is now.
        rt.ScriptedInput.Move(new Vector2(500, 900));
        rt.Step();
        Assert.True(rt.Input.PointerOverUi);
        rt.ScriptedInput.Release();
        rt.Step();
        // The flag outlasts the release by that one step, so game code handling the release in the
        // same frame still sees that the UI owned the gesture. It clears on the next step.
        Assert.True(rt.Input.PointerOverUi);
        rt.Step();
        Assert.False(rt.Input.PointerOverUi);

        // Labels let taps through to the game.
        rt.ScriptedInput.Press(new Vector2(540, 960));
        rt.Step();
        Assert.False(rt.Input.PointerOverUi);
    }

    [Fact]
    public void a_button_switched_off_while_held_does_not_click_on_release()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var play = UiFixture.Button(canvas, "Play", 100, 100, 200, 100, clicks);

        rt.ScriptedInput.Press(new Vector2(150, 150));
        rt.Step();
        play.SceneObject.SetActive(false);
        rt.Step();
        // The step in between lets the UI see the button inactive and forget the press. Although
        // the button is back under the pointer before the release, that release no longer
        // completes a click.
        play.SceneObject.SetActive(true);
        rt.ScriptedInput.Release();
        rt.Step();

        Assert.Empty(clicks);
        Assert.False(play.IsPressed);
    }

    [Fact]
    public void automation_clicks_only_an_active_interactable_button()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var play = UiFixture.Button(canvas, "Play", 100, 100, 200, 100, clicks);
        var plain = UiFixture.Box(canvas, "Plain", 0, 0, 10, 10);

        // Click needs no pointer and no step: it runs the listeners at once and returns whether
        // there was a button able to take it.
        Assert.True(rt.Ui.Click(play.SceneObject));
        Assert.False(rt.Ui.Click(plain.SceneObject));
        play.Interactable = false;
        Assert.False(rt.Ui.Click(play.SceneObject));
        play.Interactable = true;
        play.SceneObject.SetActive(false);
        Assert.False(rt.Ui.Click(play.SceneObject));
        // The object is kept in a local so that the call after DestroyNow does not have to go
        // through the destroyed button.
        var destroyed = play.SceneObject;
        rt.DestroyNow(destroyed);
        Assert.False(rt.Ui.Click(destroyed));

        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void a_cloned_button_gets_its_own_copy_of_the_listeners()
    {
        using var rt = new HeadlessRuntime();
        var template = SceneObject.NewTemplate("Coin");
        template.AddComponent<Image>();
        var original = template.AddComponent<Button>();
        original.onClick.AddListener(() => clicks.Add("shared"));

        var copy = rt.Clone(template).GetComponent<Button>()!;
        copy.onClick.AddListener(() => clicks.Add("copy only"));
        // The order matters: the shared listener is added before cloning, one more goes to the
        // copy alone, and then the original is emptied. If the two used one list, the copy would
        // have nothing left to call.
        original.onClick.RemoveAllListeners();

        Assert.NotSame(original.onClick, copy.onClick);
        // The copy was cloned without a parent, so this click works on a button that stands under
        // no canvas.
        Assert.True(rt.Ui.Click(copy.SceneObject));
        Assert.Equal(new[] { "shared", "copy only" }, clicks);
    }

    [Fact]
    public void a_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var play = UiFixture.Button(canvas, "Play", 100, 100, 200, 100, clicks);
        // The throwing listener sits between the fixture's own and "after", so the test shows both
        // that earlier ones ran and that later ones are still reached.
        play.onClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        play.onClick.AddListener(() => clicks.Add("after"));

        UiFixture.Gesture(rt, new Vector2(150, 150));

        Assert.Equal(new[] { "Play", "after" }, clicks);
        Assert.True(rt.LogLines.Contains("broken handler", LogLevel.Error));
    }

    [Fact]
    public void a_listener_may_remove_itself_while_the_click_runs()
    {
        var e = new UiEvent();
        Action? once = null;
        // Removing an entry from a list being walked could shift the next one into its place and
        // skip it. "always" must therefore run in the first Invoke as well, and "once" must be
        // gone by the second.
        once = () => { clicks.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => clicks.Add("always"));

        e.Invoke();
        e.Invoke();

        Assert.Equal(new[] { "once", "always", "always" }, clicks);
    }
}
