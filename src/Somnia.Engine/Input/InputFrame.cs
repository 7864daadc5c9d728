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

    public readonly HashSet<Key> KeysDown = new();

    /// <summary>Keys pressed and released between two samples.</summary>
    public readonly HashSet<Key> KeysTapped = new();

    public float MouseX, MouseY, ScrollWheel;

    public int ScreenWidth = 1080, ScreenHeight = 1920;
}

/// <summary>Fills the input frame once per frame (desktop devices, or a script).</summary>
public interface IInputBackend
{
    void Sample(InputFrame frame);
}
