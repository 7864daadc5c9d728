using Somnia.Engine.Core;

namespace Somnia.Engine.UI;

/// <summary>
/// A screen or overlay that can be up in <see cref="UiScreenStack"/>: the game's screens and the
/// services' panels and dialogs alike. Only the top one gets the pointer and the keys.
/// </summary>
public interface IUiScreen
{
    /// <summary>The name the trace gives it ("title", "dialog", "leaderboard", ...).</summary>
    string ScreenName { get; }

    /// <summary>Where its controls live: presses reach only controls under it, and the focus ring moves among them. Null takes none.</summary>
    SceneObject? InputRoot { get; }

    /// <summary>Screens stack by layer first (a dialog stays over a panel opened after it), then by when they came up.</summary>
    UiLayer Layer { get; }

    /// <summary>How the keyboard and the gamepad reach its buttons.</summary>
    FocusMode Focus { get; }

    /// <summary>The control focused when it comes on top, or null for the first in reading order.</summary>
    Selectable? FirstFocus { get; }

    /// <summary>The back key (Escape, the gamepad's east or back button) while it is on top.</summary>
    void Back();
}

/// <summary>Bands of the screen stack, lowest first.</summary>
public enum UiLayer
{
    /// <summary>The bottom screen of a scene: a title, play, a game-over screen, a store.</summary>
    Base,
    /// <summary>Menus and offers over it.</summary>
    Overlay,
    /// <summary>The services' panels: a leaderboard, achievements, a video.</summary>
    Panel,
    /// <summary>Dialogs, over everything.</summary>
    Dialog,
}

/// <summary>How a screen's buttons are reached without the pointer.</summary>
public enum FocusMode
{
    /// <summary>No focus ring: Space and Enter are the game's own (play).</summary>
    None,
    /// <summary>The ring shows once Tab is pressed and Enter then presses it; until then Enter, and Space always, are the screen's own (the title's tap).</summary>
    OnDemand,
    /// <summary>A control is focused from the start, with the ring showing; Space and Enter press it.</summary>
    Always,
}
