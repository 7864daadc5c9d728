using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;

namespace Somnia.Engine.UI;

// The focus ring: the keyboard and the gamepad reach the top screen's buttons. Tab and Shift+Tab go
// through them in reading order, the arrows to the nearest one that way, Enter and Space press the
// focused one; the back key goes to the top screen. A press of the pointer hides the ring.
public sealed partial class UiSystem
{
    readonly List<Selectable> candidates = new(32);
    // Where each screen under the top had its focus, and whether its ring showed then.
    readonly Dictionary<IUiScreen, (Selectable Control, bool Ring)> lastFocus = new(ReferenceEqualityComparer.Instance);
    static readonly Comparison<Selectable> ReadingOrder = CompareReadingOrder;
    IUiScreen? focusScreen;
    Selectable? focus;
    bool ringShown;

    // The player uses the keys (since the last press of the pointer): a new screen shows its ring at
    // once.
    bool keyboardMode;

    /// <summary>The control the keyboard and the gamepad act on, or null.</summary>
    public Selectable? Focused => focus is not null && Component.Alive(focus) ? focus : null;

    /// <summary>The control the host draws the focus ring around, or null while the ring is hidden (or a new top screen has not yet taken the focus).</summary>
    public Selectable? FocusRingTarget => ringShown && ReferenceEquals(focusScreen, Screens.Top) ? Focused : null;

    /// <summary>Focuses <paramref name="control"/> on the top screen and shows the ring; false when it cannot take the focus there.</summary>
    public bool SetFocus(Selectable control)
    {
        if (!CanFocus(control)) return false;
        focus = control;
        focusScreen = Screens.Top;
        ringShown = true;
        return true;
    }

    /// <summary>True when presses and the focus may reach <paramref name="control"/>: it is under the top screen's objects, or no screen is up.</summary>
    public bool InScope(Selectable control)
    {
        if (control.AlwaysReachable) return true;
        var top = Screens.Top;
        if (top is null) return true;
        var root = top.InputRoot;
        if (root is null || root.IsDestroyed) return false;
        return control.SceneObject.RawTransform.IsChildOf(root.RawTransform);
    }

    bool CanFocus(Selectable control) => Component.Alive(control) && control.Focusable && control.IsInteractable() && InScope(control);

    void Navigate(InputState input)
    {
        // A player on the keys (P, Escape, Space as much as Tab) sees the ring on the next screen.
        if (input.AnyKeyPressed) keyboardMode = true;
        var top = Screens.Top;
        if (top is not null && input.GetKeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            top.Back();
            return;
        }
        if (!ReferenceEquals(top, focusScreen)) FocusScreen(top);
        if (top is null || top.Focus == FocusMode.None) return;
        if (focus is not null && (!Component.Alive(focus) || !focus.IsInteractable() || !InScope(focus))) FocusInPlaceOf(focus);

        bool onDemand = top.Focus == FocusMode.OnDemand;
        if (input.GetKeyDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            bool back = Shift(input, Key.LeftShift) || Shift(input, Key.RightShift);
            // The first Tab on a screen whose ring is hidden shows where the focus is.
            if (ringShown && focus is not null) Step(back ? -1 : 1);
            else if (focus is null) FocusFirst(top);
            ringShown = keyboardMode = focus is not null;
            return;
        }
        if (onDemand && !ringShown) return;
        if (focus is null && top.Focus == FocusMode.Always)
        {
            FocusFirst(top);
            // A button that comes up after its screen (the gift's Close) shows the ring as a new screen does.
            if (keyboardMode && focus is not null) ringShown = true;
        }
        if (focus is null) return;

        if (Arrow(input, out var direction, out var key))
        {
            keyboardMode = true;
            // The first key only shows where the focus is.
            if (!ringShown)
            {
                ringShown = true;
                return;
            }
            // A focused slider takes the arrows along its track; the others move the focus.
            if (focus is Slider slider && slider.TakesArrow(key)) slider.Keys(input);
            else Move(direction);
            input.Consume(key);
            return;
        }
        // Where the ring waits for Tab, Space stays the screen's own (the title's tap); Enter presses.
        if (input.GetKeyDown(Key.Enter) || (!onDemand && input.GetKeyDown(Key.Space)))
        {
            input.Consume(Key.Enter);
            if (!onDemand) input.Consume(Key.Space);
            if (focus is Button button && !Settling && !Covered(button)) button.Click();
        }
    }

    // A Shift that came and went within the frame of the Tab (a quick chord, or one a tool sends at
    // once) is seen only as pressed; it still means back.
    static bool Shift(InputState input, Key shift) => input.GetKey(shift) || input.GetKeyDown(shift);

    void FocusScreen(IUiScreen? top)
    {
        if (focusScreen is not null && focus is not null && Component.Alive(focus)) lastFocus[focusScreen] = (focus, ringShown);
        focusScreen = top;
        focus = null;
        ringShown = false;
        if (top is null || top.Focus == FocusMode.None) return;
        // Back on a screen: where its focus was. New: its own first choice.
        bool ringWasShown = false;
        if (lastFocus.Remove(top, out var last) && Component.Alive(last.Control) && last.Control.IsInteractable() && InScope(last.Control))
        {
            focus = last.Control;
            ringWasShown = last.Ring;
        }
        else FocusFirst(top);
        // A ring the player called up with Tab (where it waits for Tab) is back with its screen: the
        // Enter that follows is meant for that button, not for the screen's own key.
        ringShown = keyboardMode && (top.Focus == FocusMode.Always || ringWasShown) && focus is not null;
        PruneLastFocus();
    }

    void FocusFirst(IUiScreen top)
    {
        var first = top.FirstFocus;
        if (first is not null && CanFocus(first))
        {
            focus = first;
            return;
        }
        Collect();
        focus = candidates.Count > 0 ? candidates[0] : null;
    }

    // A switch swaps its "On" button for its "Off" one in the same spot: the focus stays on that spot
    // rather than going back to the screen's first control.
    void FocusInPlaceOf(Selectable lost)
    {
        focus = null;
        if (!Component.Alive(lost)) return;
        var at = CentreOf(lost);
        Collect();
        float best = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(CentreOf(candidates[i]), at);
            if (d < best) { best = d; focus = candidates[i]; }
        }
    }

    void PruneLastFocus()
    {
        if (lastFocus.Count < 8) return;
        foreach (var (screen, _) in lastFocus)
            if (!Screens.Contains(screen)) { lastFocus.Remove(screen); return; }
    }

    // The top screen's focusable controls, in reading order: rows top to bottom, each left to right.
    void Collect()
    {
        candidates.Clear();
        Layout(frameList);
        for (int i = 0; i < frameList.Count; i++)
        {
            var g = frameList[i];
            if (!g.RaycastTarget || !g.layoutBlocks) continue;
            var c = ControlOf(g);
            if (c is null || !c.Focusable || !c.IsInteractable() || !InScope(c) || candidates.Contains(c) || CoveredAt(c, g.CanvasCenter, g)) continue;
            candidates.Add(c);
        }
        candidates.Sort(ReadingOrder);
    }

    // Something of another canvas drawn over the control's middle (a toast floating over every
    // screen) hides the ring and keeps the pointer off it: the keys leave it alone too until it goes.
    bool Covered(Selectable control)
    {
        if (control.GetComponent<Graphic>() is not { } face) return false;
        Layout(frameList);
        return CoveredAt(control, face.CanvasCenter, face);
    }

    bool CoveredAt(Selectable control, Vector2 at, Graphic face)
    {
        var hit = Hit(at);
        return hit is not null && !ReferenceEquals(hit.Canvas, face.Canvas) && ControlOf(hit) != control;
    }

    // Within half a button's height, in canvas units, two controls share a row.
    const float RowHeight = 60f;

    static int CompareReadingOrder(Selectable a, Selectable b)
    {
        var pa = CentreOf(a);
        var pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowHeight) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    /// <summary>Canvas centre of a control as laid out last (y up).</summary>
    internal static Vector2 CentreOf(Selectable s) => s.GetComponent<Graphic>() is { } g ? g.CanvasCenter : Vector2.Zero;

    void Step(int by)
    {
        Collect();
        if (candidates.Count == 0) { focus = null; return; }
        int at = focus is null ? -1 : candidates.IndexOf(focus);
        if (at < 0) { focus = candidates[by > 0 ? 0 : ^1]; return; }
        focus = candidates[(at + by + candidates.Count) % candidates.Count];
    }

    // The nearest control that way, favouring ones in line; at the edge, the next in reading order.
    // Up and Down go to the next row, as reading order has them, and in it to the nearest control:
    // a row set off to one side (a volume slider under its switch) is not jumped over. Left and
    // Right take only what lies within the diagonals that way: they never climb to another row's end.
    void Move(Vector2 direction)
    {
        Collect();
        if (focus is null || candidates.Count == 0) { Step(1); return; }
        var from = CentreOf(focus);
        bool vertical = direction.X == 0f;
        float nextRow = float.MaxValue;
        if (vertical)
            for (int i = 0; i < candidates.Count; i++)
            {
                float along = Vector2.Dot(CentreOf(candidates[i]) - from, direction);
                if (along > RowHeight && along < nextRow) nextRow = along;
            }
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, focus)) continue;
            var d = CentreOf(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (vertical ? along <= RowHeight || along > nextRow + RowHeight : across > along) continue;
            float score = vertical ? across : along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) focus = best;
        else Step(direction.X + -direction.Y > 0f ? 1 : -1);
    }

    static bool Arrow(InputState input, out Vector2 direction, out Key key)
    {
        key = Key.None;
        direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Up)) { key = Key.Up; direction = new Vector2(0f, 1f); }
        else if (input.GetKeyDown(Key.Down)) { key = Key.Down; direction = new Vector2(0f, -1f); }
        else if (input.GetKeyDown(Key.Left)) { key = Key.Left; direction = new Vector2(-1f, 0f); }
        else if (input.GetKeyDown(Key.Right)) { key = Key.Right; direction = new Vector2(1f, 0f); }
        return key != Key.None;
    }
}
