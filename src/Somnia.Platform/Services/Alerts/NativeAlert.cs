using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// One native alert: a title, a message and one or two buttons. <see cref="Completed"/> fires once,
/// with the index of the pressed button (0 for the first).
/// </summary>
public sealed class NativeAlert
{
    readonly string[] buttons;

    internal NativeAlert(string title, string message, string[] buttons)
    {
        Title = title;
        Message = message;
        this.buttons = buttons;
    }

    public string Title { get; }
    public string Message { get; }
    public IReadOnlyList<string> Buttons => buttons;

    /// <summary>True until a button was pressed (or the alert was dropped with its runtime).</summary>
    public bool IsOpen { get; internal set; } = true;

    /// <summary>The pressed button's index, or -1 while open.</summary>
    public int AnsweredIndex { get; private set; } = -1;

    /// <summary>Raised once with the pressed button's index.</summary>
    public event Action<int>? Completed;

    internal void Complete(int index)
    {
        IsOpen = false;
        AnsweredIndex = index;
        var handler = Completed;
        Completed = null;
        if (handler is null) return;
        // A faulty handler is the game's bug: logged, and the alert still closes.
        foreach (Action<int> h in handler.GetInvocationList())
        {
            try { h(index); }
            catch (Exception e) { Log.Error($"An alert handler failed: {e}"); }
        }
    }
}
