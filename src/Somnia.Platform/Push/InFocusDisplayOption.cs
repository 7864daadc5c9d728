namespace Somnia.Platform.Push;

/// <summary>How the push service shows a notification that arrives while the game is in front.</summary>
public enum InFocusDisplayOption
{
    None = 0,
    InAppAlert = 1,
    Notification = 2,
}
