/*
 * Identifies keys in the input frame's sets, which InputState compares from one sample to the next
 * to find presses and releases.
 */
namespace Somnia.Engine.Input;

/// <summary>Keys the game and the debug tools read.</summary>
public enum Key
{
#pragma warning disable CS1591 // each member is the key it names
    /// <summary>
    /// Values follow position from None = 0, so inserting a key renumbers those after it.
    /// </summary>
    None, Escape, Space, Enter, Backspace, Tab, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Minus,
#pragma warning restore CS1591
}
