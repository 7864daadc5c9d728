using System.Numerics;
using Raylib_cs;
using Somnia.Engine.Input;

namespace Somnia.Desktop.Host;

/// <summary>
/// The window's input: the left mouse button or the first touch as the primary pointer, Space and
/// Enter as a primary press (not while typing), Escape as the back key, the keyboard and mouse axes
/// for the free-fly camera; a gamepad's south button taps, its east or back button is the back key.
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
    readonly Func<bool> typing;
    readonly InputFrame scripted = new();
    bool scriptOwnsPointer;
    Vector2 lastScriptPosition;

    public RaylibInput(ScriptedInput script, Func<bool> typing)
    {
        this.script = script;
        this.typing = typing;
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
        bool isTyping = typing();
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click shorter than a frame shows only in the sticky state (down now, up next frame).
        bool stickyMouse = StickyMouse.LeftDownOrPressed();
        bool keys = !isTyping && (Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        bool south = false, back = false, southPressed = false, backPressed = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            south = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            southPressed = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            back = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft);
            backPressed = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleLeft);
        }
        frame.PointerDown = mouse || stickyMouse || touch || keys || south;
        frame.PointerClicked = (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouse) || (southPressed && !south);
        frame.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);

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
            if (!isTyping && native is KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter) frame.PointerClicked = true;
            foreach (var (key, n) in Keys)
                if (n == native) frame.KeysTapped.Add(key);
        }
        if (back) frame.KeysDown.Add(Key.Escape);
        else if (backPressed) frame.KeysTapped.Add(Key.Escape);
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

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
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
