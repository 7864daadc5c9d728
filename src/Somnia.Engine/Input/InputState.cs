using System.Numerics;

namespace Somnia.Engine.Input;

/// <summary>
/// Input as behaviours read it: the primary pointer pressed, held and released this frame,
/// keys held, pressed and released this frame, and the mouse axes.
/// </summary>
public sealed class InputState
{
    readonly InputFrame frame = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> pressed = new();
    readonly HashSet<Key> released = new();
    readonly HashSet<Key> swallowed = new();
    bool pointerWasDown;
    bool pendingRelease;

    /// <summary>Whether the primary pointer went down this frame.</summary>
    public bool PrimaryPressed { get; private set; }
    /// <summary>Whether the primary pointer is down.</summary>
    public bool PrimaryHeld { get; private set; }
    /// <summary>Whether the primary pointer went up this frame.</summary>
    public bool PrimaryReleased { get; private set; }

    /// <summary>Pointer position in window pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth => frame.ScreenWidth;
    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight => frame.ScreenHeight;

    /// <summary>False while the window has lost the keyboard focus.</summary>
    public bool WindowFocused => frame.WindowFocused;

    /// <summary>True in the frame the window lost the keyboard focus to another one.</summary>
    public bool FocusLost { get; private set; }

    bool wasFocused = true;

    /// <summary>Set by the UI when the press of this frame landed on a UI element.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>Button 0 (the primary pointer) or 1 (the right button) held this frame.</summary>
    public bool GetMouseButton(int button) => button switch
    {
        0 => PrimaryHeld,
        1 => frame.SecondaryDown,
        _ => false,
    };

    /// <summary>Whether the key is held (and was not swallowed).</summary>
    public bool GetKey(Key k) => held.Contains(k) && !swallowed.Contains(k);
    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key k) => pressed.Contains(k);

    /// <summary>Whether some key went down this frame.</summary>
    public bool AnyKeyPressed => pressed.Count > 0;
    /// <summary>Whether the key went up this frame.</summary>
    public bool GetKeyUp(Key k) => released.Contains(k);

    /// <summary>"Mouse X", "Mouse Y" (pointer motion), "Mouse ScrollWheel", "Horizontal", "Vertical".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => frame.MouseX,
        "Mouse Y" => frame.MouseY,
        "Mouse ScrollWheel" => frame.ScrollWheel,
        "Horizontal" => (held.Contains(Key.D) || held.Contains(Key.Right) ? 1f : 0f) - (held.Contains(Key.A) || held.Contains(Key.Left) ? 1f : 0f),
        "Vertical" => (held.Contains(Key.W) || held.Contains(Key.Up) ? 1f : 0f) - (held.Contains(Key.S) || held.Contains(Key.Down) ? 1f : 0f),
        _ => 0f,
    };

    /// <summary>
    /// The keys held now, or pressed this frame, stop counting until they are released: no press, no
    /// hold and no release of theirs is seen. A key meant for one screen or scene then never acts in
    /// the one that replaces it.
    /// </summary>
    public void SwallowKeys()
    {
        foreach (var k in held) swallowed.Add(k);
        pressed.Clear();
        released.Clear();
    }

    /// <summary>Takes one key's press (or release) of this frame: the reader that acted on it is the only one that sees it.</summary>
    public void Consume(Key k)
    {
        pressed.Remove(k);
        released.Remove(k);
        if (held.Contains(k)) swallowed.Add(k);
    }

    /// <summary>Reads the backend and computes this frame's edges.</summary>
    internal void Sample(IInputBackend? backend)
    {
        frame.PointerClicked = false;
        frame.KeysTapped.Clear();
        frame.MouseX = frame.MouseY = frame.ScrollWheel = 0f;
        frame.SecondaryDown = false;
        backend?.Sample(frame);

        FocusLost = wasFocused && !frame.WindowFocused;
        wasFocused = frame.WindowFocused;
        bool down = frame.PointerDown;
        PrimaryPressed = false;
        PrimaryReleased = false;
        if (pendingRelease)
        {
            // A click that came and went between samples: released one frame after its press.
            PrimaryReleased = true;
            pendingRelease = false;
        }
        if (down && !pointerWasDown) PrimaryPressed = true;
        if (!down && pointerWasDown) PrimaryReleased = true;
        if (frame.PointerClicked && !down && !pointerWasDown) { PrimaryPressed = true; pendingRelease = true; }
        PrimaryHeld = down || pendingRelease;
        pointerWasDown = down;
        PointerPosition = frame.PointerPosition;
        PointerOverUi = false;

        pressed.Clear();
        released.Clear();
        foreach (var k in frame.KeysDown)
            if (!held.Contains(k)) pressed.Add(k);
        foreach (var k in held)
            if (!frame.KeysDown.Contains(k)) released.Add(k);
        held.Clear();
        foreach (var k in frame.KeysDown) held.Add(k);
        foreach (var k in frame.KeysTapped)
            if (!held.Contains(k)) { pressed.Add(k); released.Add(k); }
        if (swallowed.Count > 0) DropSwallowed();
    }

    // A swallowed key still held stays swallowed; let go, its release is swallowed too and it counts again.
    void DropSwallowed()
    {
        released.ExceptWith(swallowed);
        swallowed.IntersectWith(held);
    }
}
