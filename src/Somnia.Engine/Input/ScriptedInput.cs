using System.Numerics;

namespace Somnia.Engine.Input;

/// <summary>Input driven by code: tests and scripts set what the next frames see.</summary>
public sealed class ScriptedInput : IInputBackend
{
    bool down;
    bool releaseNext;
    Vector2 position;
    readonly HashSet<Key> keys = new();
    readonly HashSet<Key> taps = new();
    Vector2 mouseDelta;
    bool secondary;
    float scroll;

    /// <summary>Window width in pixels the script reports.</summary>
    public int ScreenWidth { get; set; } = 1080;
    /// <summary>Window height in pixels the script reports.</summary>
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position { get => position; set => position = value; }

    /// <summary>Press the primary pointer next frame and release it the frame after.</summary>
    public void Tap() { down = true; releaseNext = true; }

    /// <summary>Moves the pointer to <paramref name="at"/> and taps there.</summary>
    public void Tap(Vector2 at) { position = at; Tap(); }

    /// <summary>Holds the pointer down from the next sample on.</summary>
    public void Press() { down = true; releaseNext = false; }
    /// <summary>Moves the pointer to <paramref name="at"/> and holds it down.</summary>
    public void Press(Vector2 at) { position = at; Press(); }
    /// <summary>Lets the pointer go from the next sample on.</summary>
    public void Release() { down = false; releaseNext = false; }
    /// <summary>Moves the pointer without pressing.</summary>
    public void Move(Vector2 to) => position = to;

    /// <summary>Press and release a key within one frame.</summary>
    public void TapKey(Key k) => taps.Add(k);
    /// <summary>Holds a key from the next sample on.</summary>
    public void HoldKey(Key k) => keys.Add(k);
    /// <summary>Lets a key go from the next sample on.</summary>
    public void ReleaseKey(Key k) => keys.Remove(k);
    /// <summary>Moves the mouse by this much before the next sample (the "Mouse X" and "Mouse Y" axes).</summary>
    public void MoveMouse(float dx, float dy) => mouseDelta += new Vector2(dx, dy);

    /// <summary>Holds the right mouse button until <see cref="ReleaseSecondary"/>.</summary>
    public void PressSecondary() => secondary = true;
    /// <summary>Lets the right mouse button go.</summary>
    public void ReleaseSecondary() => secondary = false;

    /// <summary>Turns the mouse wheel by <paramref name="amount"/> ("Mouse ScrollWheel" units) for the next frame.</summary>
    public void Scroll(float amount) => scroll += amount;

    /// <summary>False stands for the window having lost the keyboard focus.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <inheritdoc/>
    public void Sample(InputFrame frame)
    {
        frame.WindowFocused = WindowFocused;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.PointerPosition = position;
        frame.PointerDown = down;
        if (releaseNext && down)
        {
            // Seen down this frame; up the next.
            releaseNext = false;
            down = false;
            frame.PointerDown = true;
        }
        frame.KeysDown.Clear();
        foreach (var k in keys) frame.KeysDown.Add(k);
        foreach (var k in taps) frame.KeysTapped.Add(k);
        taps.Clear();
        frame.SecondaryDown = secondary;
        frame.MouseX = mouseDelta.X;
        frame.MouseY = mouseDelta.Y;
        mouseDelta = Vector2.Zero;
        frame.ScrollWheel = scroll;
        scroll = 0f;
    }
}
