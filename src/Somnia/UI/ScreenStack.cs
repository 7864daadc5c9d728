using System.Text.Json;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>
/// Which screens are up, in order, for the whole game: title, play, tap-to-continue, continue offer,
/// game over, settings, about, language, share, gift, pause, the store, and above them the services' panels
/// and dialogs, which register themselves in the same runtime stack. The top one alone gets the
/// pointer and the keys; the back key goes to it. It also holds the pause, since what stops game time
/// is what is up: the pause overlay, or a dialog over a game in progress.
/// </summary>
public sealed class ScreenStack
{
    /// <summary>The names the trace gives the screens.</summary>
    public const string Title = "title", Play = "play", TapToContinue = "tapToContinue", ContinueOffer = "continueOffer",
        GameOver = "gameOver", Settings = "settings", About = "about", Language = "language", Share = "share", Gift = "gift",
        Paused = "paused", Store = "store", Dialog = "dialog";

    static readonly RuntimeSlot<ScreenStack> stacks = new(static rt => new ScreenStack(rt));

    readonly Runtime runtime;
    readonly UiScreenStack screens;
    bool paused;

    ScreenStack(Runtime rt)
    {
        runtime = rt;
        screens = rt.Ui.Screens;
        screens.Changed += OnChanged;
        TraceState.Register(rt, "screen", WriteTop);
        TraceState.Register(rt, "screens", WriteAll);
    }

    /// <summary>The stack of <paramref name="rt"/>.</summary>
    public static ScreenStack Of(Runtime rt) => stacks.Of(rt) ?? throw new ObjectDisposedException(nameof(Runtime));

    /// <summary>The current runtime's stack, or null when none runs.</summary>
    public static ScreenStack? Current => stacks.Get();

    /// <summary>The screen on top, or null.</summary>
    public IUiScreen? Top => screens.Top;

    /// <summary>The trace's name of the screen on top, or null.</summary>
    public string? TopName => screens.Top?.ScreenName;

    /// <summary>True while <paramref name="screen"/> is on top.</summary>
    public bool IsTop(IUiScreen? screen) => screen is not null && ReferenceEquals(screens.Top, screen);

    /// <summary>True while a screen named <paramref name="name"/> is up, on top or under others.</summary>
    public bool IsUp(string name)
    {
        for (int i = 0; i < screens.Count; i++)
            if (screens[i].ScreenName == name) return true;
        return false;
    }

    /// <summary>True while <paramref name="screen"/> is up.</summary>
    public bool IsUp(IUiScreen screen) => screens.Contains(screen);

    /// <summary>
    /// True while a game is on: play, the tap to continue, or the continue offer. A dialog then stops
    /// game time, and the rating request waits.
    /// </summary>
    public bool GameRunning => IsUp(Play) || IsUp(TapToContinue) || IsUp(ContinueOffer);

    /// <summary>True while the pause overlay holds play.</summary>
    public bool IsPaused => paused;

    /// <summary>
    /// Puts <paramref name="screen"/> at the bottom of its scene in place of any other base screen:
    /// title, play and game over replace each other.
    /// </summary>
    public void ShowBase(IUiScreen screen)
    {
        if (!screens.Contains(screen)) screens.Replace(screen, IsGameBase);
    }

    static readonly Func<IUiScreen, bool> IsGameBase = static s => s.Layer == UiLayer.Base && s is GameScreen;

    /// <summary>Brings an overlay up over what is showing.</summary>
    public void Show(IUiScreen screen) => screens.Show(screen);

    /// <summary>Takes a screen down; false when it was not up.</summary>
    public bool Hide(IUiScreen screen) => screens.Hide(screen);

    /// <summary>Stops or restarts game time for the pause overlay.</summary>
    public void SetPaused(bool on)
    {
        paused = on;
        ApplyTimeScale();
    }

    string? tracedTop;

    void OnChanged()
    {
        ApplyTimeScale();
        var top = TopName;
        if (top == tracedTop) return;
        tracedTop = top;
        // A line per change of the top screen: the trace then reads as the player saw it.
        if (runtime.Trace.Begin("screen") is not { } w) return;
        if (top is null) w.WriteNull("name");
        else w.WriteString("name", top);
        w.WritePropertyName("screens");
        WriteAll(w);
        runtime.Trace.End();
    }

    // Game time stands still under the pause, and under a dialog while a game is on, so the walker
    // never walks on (or falls) behind one. Menus and dialogs themselves run on the run's clock.
    void ApplyTimeScale()
    {
        bool dialog = screens.Top is { Layer: UiLayer.Dialog };
        runtime.TimeScale = paused || (dialog && GameRunning) ? 0f : 1f;
    }

    void WriteTop(Utf8JsonWriter w)
    {
        if (TopName is { } name) w.WriteStringValue(name);
        else w.WriteNullValue();
    }

    void WriteAll(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        for (int i = 0; i < screens.Count; i++) w.WriteStringValue(screens[i].ScreenName);
        w.WriteEndArray();
    }
}
