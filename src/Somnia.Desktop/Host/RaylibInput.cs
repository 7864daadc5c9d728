using System.Numerics;
using Raylib_cs;
using Somnia.Engine.Input;

namespace Somnia.Desktop.Host;

/// <summary>
/// The window's input: the left mouse button or the first touch as the primary pointer, the keyboard
/// as keys (the game decides what Space and Enter mean on each screen), Escape as the back key, the
/// keyboard and mouse axes for the free-fly camera; a gamepad's south button is Enter, its east or
/// back button the back key, its d-pad the arrows and its start button the pause key.
/// Whether the window has the keyboard focus goes with every frame (losing it pauses play).
/// Every press counts once however short it is: a click or key that came and went between two
/// frames is seen in the next one. A script's pointer and keys are laid over it; once a script has moved or
/// pressed the pointer, its position wins.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    // Unity-like axis units: a tenth of a pixel of mouse travel.
    const float AxisScale = 0.1f;

    static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeys();

    readonly ScriptedInput script;
    readonly InputFrame scripted = new();
    bool scriptOwnsPointer;
    Vector2 lastScriptPosition;

    public RaylibInput(ScriptedInput script)
    {
        this.script = script;
        lastScriptPosition = script.Position;
    }

    public void Sample(InputFrame frame)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        bool touch = Raylib.GetTouchPointCount() > 0;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(p.X, h - p.Y);
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click shorter than a frame shows only in the sticky state (down now, up next frame).
        bool stickyMouse = StickyMouse.LeftDownOrPressed();
        frame.PointerDown = mouse || stickyMouse || touch;
        frame.PointerClicked = Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouse;
        frame.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.WindowFocused = Raylib.IsWindowFocused();

        frame.KeysDown.Clear();
        foreach (var (key, native) in Keys)
        {
            if (Raylib.IsKeyDown(native)) frame.KeysDown.Add(key);
            else if (Raylib.IsKeyPressed(native)) frame.KeysTapped.Add(key);
        }
        // Raylib queues every key press, however short: one pressed and released within a poll
        // shows only here.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var native = (KeyboardKey)code;
            if (Raylib.IsKeyDown(native)) continue;
            foreach (var (key, n) in Keys)
                if (n == native) frame.KeysTapped.Add(key);
        }
        if (Raylib.IsGamepadAvailable(0))
            foreach (var (key, button) in Pad)
            {
                if (Raylib.IsGamepadButtonDown(0, button)) frame.KeysDown.Add(key);
                else if (Raylib.IsGamepadButtonPressed(0, button)) frame.KeysTapped.Add(key);
            }
        var d = Raylib.GetMouseDelta();
        frame.MouseX = d.X * AxisScale;
        frame.MouseY = -d.Y * AxisScale;
        frame.ScrollWheel = Raylib.GetMouseWheelMove() * AxisScale;

        script.ScreenWidth = w;
        script.ScreenHeight = h;
        // The script's frame is ours to reuse: a key it tapped counts for one frame, not for every one after.
        scripted.KeysTapped.Clear();
        script.Sample(scripted);
        if (scripted.PointerDown || scripted.PointerPosition != lastScriptPosition) scriptOwnsPointer = true;
        lastScriptPosition = scripted.PointerPosition;
        if (scriptOwnsPointer) frame.PointerPosition = scripted.PointerPosition;
        frame.PointerDown |= scripted.PointerDown;
        frame.SecondaryDown |= scripted.SecondaryDown;
        frame.MouseX += scripted.MouseX;
        frame.MouseY += scripted.MouseY;
        foreach (var k in scripted.KeysDown) frame.KeysDown.Add(k);
        foreach (var k in scripted.KeysTapped) frame.KeysTapped.Add(k);
    }

    // The gamepad as keys: south presses, east and back go back, the d-pad moves the focus, start pauses.
    static readonly (Key Key, GamepadButton Button)[] Pad =
    {
        (Key.Enter, GamepadButton.RightFaceDown), (Key.Escape, GamepadButton.RightFaceRight), (Key.Escape, GamepadButton.MiddleLeft),
        (Key.Up, GamepadButton.LeftFaceUp), (Key.Down, GamepadButton.LeftFaceDown),
        (Key.Left, GamepadButton.LeftFaceLeft), (Key.Right, GamepadButton.LeftFaceRight), (Key.P, GamepadButton.MiddleRight),
    };

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Minus, KeyboardKey.KpSubtract),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }
}
