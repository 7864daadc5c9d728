using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;

namespace Somnia.Engine.UI;

/// <summary>
/// Routes the pointer to UI elements: presses, clicks on release, slider drags, input focus; and
/// hands the host the draw order. Hit testing walks the draw order backwards, so what is drawn on
/// top is hit first; a transparent graphic still catches the pointer unless its RaycastTarget is off.
/// <see cref="InputState.PointerOverUi"/> is true on every frame of a gesture whose press landed on a
/// raycast target, release frame included. Runs right after input sampling, before any Update, so
/// click listeners run before the behaviours' Update of that frame.
/// </summary>
public sealed partial class UiSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new(8);
    readonly List<Graphic> frameList = new(256);
    long nextSerial;
    ScreenMapping screenToCanvas = ScreenMapping.Identity;
    float dragThreshold = 20f;

    // The gesture from a press to its release.
    bool gestureActive;
    bool gestureOnUi;
    bool gestureDragged;
    Vector2 pressPoint;
    Selectable? pressed;
    InputField? focused;

    // The top screen as last seen, and until when its buttons wait (see SettleSeconds).
    IUiScreen? settleTop;
    double settleUntil;

    Rect canvasRect = Canvas.ReferenceRect;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Screens = new UiScreenStack(runtime.Input);
    }

    /// <summary>The screens and overlays that are up; only the top one gets the pointer and the keys.</summary>
    public UiScreenStack Screens { get; }

    /// <summary>Window pixels to canvas units; the host sets it when the window resizes.</summary>
    public ScreenMapping ScreenToCanvas
    {
        get => screenToCanvas;
        set
        {
            if (!(value.Scale > 0f) || float.IsInfinity(value.Scale) || !float.IsFinite(value.Offset.X) || !float.IsFinite(value.Offset.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The screen mapping needs a positive, finite scale and a finite offset.");
            screenToCanvas = value;
        }
    }

    /// <summary>
    /// The part of canvas space the window shows: the reference rectangle in a portrait window of its
    /// shape, wider or taller (around the same centre) in any other. Canvases span it, so stretched
    /// backdrops cover the whole window and edge-anchored controls sit at its edges. The host sets it
    /// with <see cref="ScreenToCanvas"/>.
    /// </summary>
    public Rect CanvasRect
    {
        get => canvasRect;
        set
        {
            if (!(value.Width > 0f) || !(value.Height > 0f) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The canvas rectangle needs a positive, finite size.");
            canvasRect = value;
        }
    }

    /// <summary>Pointer travel, in canvas units, after which a press becomes a drag and no longer clicks.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold cannot be negative.");
    }

    /// <summary>Active canvases in draw order (as of the last layout pass).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Pointer position of this frame in canvas units.</summary>
    public Vector2 PointerCanvasPosition { get; private set; }

    /// <summary>The control the current gesture pressed, or null.</summary>
    public Selectable? PressedControl => pressed;

    /// <summary>True once the current gesture travelled beyond <see cref="DragThreshold"/>.</summary>
    public bool IsDragging => gestureActive && gestureDragged;

    /// <summary>The input field taking the keyboard, or null.</summary>
    public InputField? FocusedField => focused;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the graphics to draw, back to front, and lays
    /// each one out for this frame. Allocates nothing once the list has grown to size.
    /// </summary>
    public void GetDrawList(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Layout(into);
    }

    /// <summary>The topmost raycast target at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        Layout(frameList);
        return Hit(canvasPoint);
    }

    /// <summary>Clicks the object's own button as automation would: false when it has none that is active and interactable.</summary>
    public bool Click(SceneObject target)
    {
        if (!SceneObject.Alive(target)) return false;
        var b = target.GetComponent<Button>();
        return b is not null && b.Click();
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        if (c.serial == 0) c.serial = ++nextSerial;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void SetFocus(InputField field)
    {
        if (focused is not null && focused != field) focused.EndEdit();
        focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (focused == field) focused = null;
    }

    /// <summary>
    /// For this long after the top screen changes (and, on a screen that always shows its focus, after
    /// each further press while it waits), its buttons take no press of the pointer, Enter or Space:
    /// the taps a player was making in play must not restart the game, take the continue or close the
    /// share screen that came up under them.
    /// </summary>
    public const double SettleSeconds = 0.3;

    /// <summary>True while the top screen's buttons still wait (it changed under <see cref="SettleSeconds"/> ago).</summary>
    public bool Settling => !ReferenceEquals(Screens.Top, settleTop) || runtime.UnscaledTime < settleUntil;

    internal void ProcessInput(InputState input)
    {
        var top = Screens.Top;
        if (!ReferenceEquals(top, settleTop))
        {
            settleTop = top;
            settleUntil = runtime.UnscaledTime + SettleSeconds;
        }
        // On a screen whose focused button Space and Enter press, taps that keep coming (a player
        // still tapping through a fall) keep it waiting until they stop: the wait alone would let
        // them buy the continue or restart the game. The title's tap stays the start.
        else if (top is { Focus: FocusMode.Always } && runtime.UnscaledTime < settleUntil
            && (input.PrimaryPressed || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)))
            settleUntil = runtime.UnscaledTime + SettleSeconds;
        var p = screenToCanvas.ToCanvas(input.PointerPosition);
        PointerCanvasPosition = p;
        bool overUi = false;

        if (pressed is not null && !pressed.IsInteractable())
        {
            pressed.PointerCancel();
            pressed = null;
        }

        if (gestureActive)
        {
            overUi = gestureOnUi;
            if (!gestureDragged && Vector2.Distance(p, pressPoint) > dragThreshold) gestureDragged = true;
            if (input.PrimaryReleased || !input.PrimaryHeld)
            {
                // Release first: a quick click may end one gesture and press anew in the same frame.
                var target = pressed;
                gestureActive = false;
                pressed = null;
                if (target is not null) target.PointerUp(p, IsOver(target, p), gestureDragged);
            }
            else if (pressed is not null)
            {
                pressed.PointerHeld(p, IsOver(pressed, p), gestureDragged);
            }
        }

        Screens.Prune();
        if (input.PrimaryPressed)
        {
            overUi = BeginGesture(p) || overUi;
            ringShown = keyboardMode = false;
        }

        bool typing = false;
        if (focused is not null)
        {
            if (!Component.Alive(focused)) focused = null;
            else
            {
                typing = true;
                focused.Keys(input);
            }
        }
        input.PointerOverUi = overUi;
        if (!typing) Navigate(input);
    }

    bool BeginGesture(Vector2 p)
    {
        gestureActive = true;
        gestureDragged = false;
        pressPoint = p;
        Layout(frameList);
        var hit = Hit(p);
        gestureOnUi = hit is not null;
        var control = hit is null ? null : ControlOf(hit);
        // Only the top screen's controls take presses; anything else drawn still blocks them.
        if (control is not null && !InScope(control)) control = null;
        if (focused is not null && focused != control) focused.EndEdit();
        if (control is not null && control.IsInteractable() && !Settling)
        {
            pressed = control;
            control.PointerDown(p);
        }
        return gestureOnUi;
    }

    bool IsOver(Selectable control, Vector2 p)
    {
        Layout(frameList);
        var hit = Hit(p);
        return hit is not null && ControlOf(hit) == control;
    }

    Graphic? Hit(Vector2 p)
    {
        for (int i = frameList.Count - 1; i >= 0; i--)
        {
            var g = frameList[i];
            if (g.RaycastTarget && g.layoutBlocks && g.ContainsCanvasPoint(p)) return g;
        }
        return null;
    }

    /// <summary>The first enabled control on the graphic's object or above it, up to its canvas.</summary>
    static Selectable? ControlOf(Graphic g)
    {
        for (var t = g.SceneObject.RawTransform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            bool isCanvas = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].destroyed) continue;
                if (comps[i] is Selectable s && s.Enabled) return s;
                if (comps[i] is Canvas) isCanvas = true;
            }
            if (isCanvas) break;
        }
        return null;
    }

    void Layout(List<Graphic> into)
    {
        into.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsDestroyed) canvases.RemoveAt(i);
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Visit(c.owner!, c, Matrix3x2.Identity, canvasRect, 1f, true, true, into);
        }
    }

    // Stable insertion sort: the list is short and nearly always already in order.
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.serial < b.serial;

    static void Visit(SceneObject o, Canvas canvas, Matrix3x2 parentMatrix, Rect parentRect, float alpha, bool interactable, bool blocks, List<Graphic> into)
    {
        if (!o.ActiveFast) return;
        var comps = o.ComponentList;
        bool isRoot = canvas.owner == o;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            // A canvas further down draws on its own turn.
            if (c is Canvas && !isRoot) return;
            if (c is RectTransform r) rt ??= r;
            else if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }

        Matrix3x2 m;
        Rect rect;
        if (isRoot || rt is null) { m = parentMatrix; rect = parentRect; }
        else rt.PlaceIn(parentRect, parentMatrix, out rect, out m);

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && !gr.destroyed && gr.Enabled)
            {
                gr.SetLayout(canvas, m, rect, alpha, blocks);
                into.Add(gr);
            }
        }

        var kids = o.RawTransform.Children;
        for (int i = 0; i < kids.Count; i++)
            Visit(kids[i].SceneObject, canvas, m, rect, alpha, interactable, blocks, into);
    }
}
