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

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    public Vector2 Position { get => position; set => position = value; }

    /// <summary>Press the primary pointer next frame and release it the frame after.</summary>
    public void Tap() { down = true; releaseNext = true; }

    public void Tap(Vector2 at) { position = at; Tap(); }

    public void Press() { down = true; releaseNext = false; }
    public void Press(Vector2 at) { position = at; Press(); }
    public void Release() { down = false; releaseNext = false; }
    public void Move(Vector2 to) => position = to;

    /// <summary>Press and release a key within one frame.</summary>
    public void TapKey(Key k) => taps.Add(k);
    public void HoldKey(Key k) => keys.Add(k);
    public void ReleaseKey(Key k) => keys.Remove(k);
    public void MoveMouse(float dx, float dy) => mouseDelta += new Vector2(dx, dy);

    /// <summary>Holds the right mouse button until <see cref="ReleaseSecondary"/>.</summary>
    public void PressSecondary() => secondary = true;
    public void ReleaseSecondary() => secondary = false;

    public void Sample(InputFrame frame)
    {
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
    }
}
