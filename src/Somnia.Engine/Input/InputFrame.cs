using System.Numerics;

namespace Somnia.Engine.Input;

/// <summary>What a backend saw this frame: raw device state the runtime turns into edges.</summary>
public sealed class InputFrame
{
    /// <summary>Primary pointer (left mouse button or first touch) held down.</summary>
    public bool PointerDown;

    /// <summary>Pointer position in window pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;

    /// <summary>Pressed and released within the frame (a quick click between two samples).</summary>
    public bool PointerClicked;

    /// <summary>The right mouse button held down.</summary>
    public bool SecondaryDown;

    /// <summary>Keys held down.</summary>
    public readonly HashSet<Key> KeysDown = new();

    /// <summary>Keys pressed and released between two samples.</summary>
    public readonly HashSet<Key> KeysTapped = new();

    /// <summary>Mouse movement along x since the last sample (the "Mouse X" axis).</summary>
    public float MouseX;

    /// <summary>Mouse movement along y since the last sample (the "Mouse Y" axis).</summary>
    public float MouseY;

    /// <summary>Wheel turn since the last sample.</summary>
    public float ScrollWheel;

    /// <summary>False while the window has lost the keyboard focus to another one.</summary>
    public bool WindowFocused = true;

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth = 1080;

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight = 1920;
}
