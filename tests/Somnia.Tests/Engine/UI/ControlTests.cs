/*
 * Drives a slider, a text label and an input field inside a HeadlessRuntime and checks their
 * values and events. Pointer gestures and key taps are scripted on the runtime's input and take
 * effect only when a frame is stepped, so checks on input come after Step or Gesture, while values
 * set from code are checked at once. Each test builds its own runtime and shares nothing with the
 * others.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.UI;

public class ControlTests
{
    [Fact]
    public void a_slider_follows_the_pointer_along_its_rect_and_reports_each_change()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        // Track from x 100 to 500.
        var track = UiFixture.Box(canvas, "Volume", 100, 100, 400, 40);
        var slider = track.SceneObject.AddComponent<Slider>();
        // Stretched over the track, the fill gets its width from anchorMax.X alone, which the
        // slider sets to its value as a share of the range.
        var fill = rt.Create("Fill", track.Transform).AddComponent<Image>().RectTransform.Stretch();
        slider.fillRect = fill;
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The pointer leaves the track for the last point, yet the slider keeps following because
        // the press began on it. The release happens at the same spot, so it adds no fourth
        // report.
        UiFixture.Gesture(rt, new Vector2(210, 120), new Vector2(390, 130), new Vector2(900, 120));

        // 27.5% rounds to 1, 72.5% to 3, beyond the end clamps to 4.
        Assert.Equal(new[] { 1f, 3f, 4f }, seen);
        Assert.Equal(4f, slider.Value);
        Assert.Equal(1f, fill.anchorMax.X);

        // Setting the value from code moves the fill too: 2 of 4 gives 0.5, and half of the 400
        // wide track is 200.
        slider.Value = 2;
        Assert.Equal(0.5f, fill.anchorMax.X);
        Assert.Equal(new Rect(100, 100, 200, 40), fill.GetRect());
    }

    [Fact]
    public void a_slider_value_stays_in_range_and_ignores_nan()
    {
        using var rt = new HeadlessRuntime();
        var slider = rt.Create("Bar").AddComponent<Slider>();
        int changes = 0;
        slider.onValueChanged.AddListener(_ => changes++);

        slider.Value = 0.456f;
        // NaN needs a check of its own, since comparisons with it are false and a clamp by
        // comparison would let it through.
        slider.Value = float.NaN;
        Assert.Equal(0.456f, slider.Value);
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        slider.SetValueWithoutNotify(0f);
        Assert.Equal(0f, slider.Value);

        // The two changes are 0.456 and the 7 clamped to 1; the NaN and the silent set add none.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void a_text_label_changes_only_when_the_text_differs()
    {
        using var rt = new HeadlessRuntime();
        var label = rt.Create("Gold").AddComponent<TextLabel>();

        label.Text = "REWARD IN 01:05:09";
        // Only the difference from this version matters, not the count that the first text left
        // behind.
        int v = label.Version;
        label.Text = "REWARD IN 01:05:09";
        Assert.Equal(v, label.Version);

        label.SetNumber(120);
        label.SetNumber(120);
        Assert.Equal("120", label.Text);
        Assert.Equal(v + 1, label.Version);

        // Text written in between must not fool the number cache.
        label.Text = "x";
        label.SetNumber(120);
        Assert.Equal("120", label.Text);
    }

    [Fact]
    public void an_input_field_takes_typing_after_a_click_and_reports_when_the_edit_ends()
    {
        using var rt = new HeadlessRuntime();
        var canvas = UiFixture.Canvas(rt);
        var box = UiFixture.Box(canvas, "Id", 100, 100, 400, 80);
        var field = box.SceneObject.AddComponent<InputField>();
        var shown = rt.Create("Text", box.Transform).AddComponent<TextLabel>();
        var hint = rt.Create("Hint", box.Transform).AddComponent<TextLabel>();
        field.textLabel = shown;
        field.placeholderLabel = hint;
        field.Placeholder = "notification id";
        field.ContentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // The field has no focus yet, so this digit must be lost rather than kept for later.
        rt.ScriptedInput.TapKey(Key.Alpha1);
        rt.Step();
        Assert.Equal("", field.Text);

        UiFixture.Gesture(rt, new Vector2(200, 140));
        Assert.True(field.IsFocused);
        // An integer field drops the A, so 4, A, 2 leaves "42". Each key gets its own frame.
        foreach (var k in new[] { Key.Alpha4, Key.A, Key.Alpha2 })
        {
            rt.ScriptedInput.TapKey(k);
            rt.Step();
        }
        Assert.Equal("42", field.Text);
        Assert.Equal("42", shown.Text);
        Assert.False(hint.Enabled);

        rt.ScriptedInput.TapKey(Key.Enter);
        rt.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "42" }, ended);

        // Escape gives back the text from before the edit; a press elsewhere ends an edit too.
        UiFixture.Gesture(rt, new Vector2(200, 140));
        // Backspace changes the text first, otherwise Escape would have nothing to restore.
        rt.ScriptedInput.TapKey(Key.Backspace);
        rt.Step();
        rt.ScriptedInput.TapKey(Key.Escape);
        rt.Step();
        Assert.Equal("42", field.Text);
        UiFixture.Gesture(rt, new Vector2(200, 140));
        UiFixture.Gesture(rt, new Vector2(900, 900));
        Assert.False(field.IsFocused);
        // One report for each edit: Enter, Escape with the restored text, and the press outside
        // the box.
        Assert.Equal(new[] { "42", "42", "42" }, ended);
    }

    [Fact]
    public void a_plain_field_types_identifiers_with_a_minus()
    {
        using var rt = new HeadlessRuntime();
        var box = UiFixture.Box(UiFixture.Canvas(rt), "Id", 100, 100, 400, 80);
        var field = box.SceneObject.AddComponent<InputField>();
        UiFixture.Gesture(rt, new Vector2(200, 140));
        // With no content type set, letters and the minus are accepted, and letters typed without
        // Shift come out in lower case.
        foreach (var k in new[] { Key.L, Key.O, Key.C, Key.A, Key.L, Key.Minus, Key.Alpha3 })
        {
            rt.ScriptedInput.TapKey(k);
            rt.Step();
        }
        Assert.Equal("local-3", field.Text);
    }
}
