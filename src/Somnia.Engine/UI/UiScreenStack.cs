using Somnia.Engine.Input;

namespace Somnia.Engine.UI;

/// <summary>
/// The screens and overlays that are up, bottom first, ordered by <see cref="UiLayer"/> and then by
/// when each came up. Only <see cref="Top"/> gets the pointer and the keys; the UI routes them so.
/// A change of the top swallows the keys held at that moment, so a press made for one screen never
/// acts in the next. Games, services and their panels all register here; nobody needs to know
/// anyone else's screens.
/// </summary>
public sealed class UiScreenStack
{
    readonly List<IUiScreen> screens = new(16);
    readonly InputState input;

    internal UiScreenStack(InputState input) => this.input = input;

    /// <summary>Screens up, bottom first.</summary>
    public int Count => screens.Count;

    /// <summary>The screen at <paramref name="index"/>, 0 the bottom.</summary>
    public IUiScreen this[int index] => screens[index];

    /// <summary>The screen that takes input, or null when none is up.</summary>
    public IUiScreen? Top => screens.Count > 0 ? screens[^1] : null;

    /// <summary>Raised after every change (a screen came up or went).</summary>
    public event Action? Changed;

    /// <summary>True while <paramref name="screen"/> is up.</summary>
    public bool Contains(IUiScreen screen) => screens.Contains(screen);

    /// <summary>Brings <paramref name="screen"/> up, over every screen of its layer and below; one already up stays where it is.</summary>
    public void Show(IUiScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screens.Contains(screen)) return;
        var top = Top;
        Insert(screen);
        OnChanged(top);
    }

    /// <summary>Brings <paramref name="screen"/> up in place of every screen <paramref name="replaces"/> picks, as one change.</summary>
    public void Replace(IUiScreen screen, Func<IUiScreen, bool> replaces)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(replaces);
        var top = Top;
        bool changed = false;
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(screens[i], screen) || !replaces(screens[i])) continue;
            screens.RemoveAt(i);
            changed = true;
        }
        if (!screens.Contains(screen))
        {
            Insert(screen);
            changed = true;
        }
        if (changed) OnChanged(top);
    }

    /// <summary>Takes <paramref name="screen"/> down; false when it was not up.</summary>
    public bool Hide(IUiScreen screen)
    {
        var top = Top;
        if (!screens.Remove(screen)) return false;
        OnChanged(top);
        return true;
    }

    /// <summary>Drops the screens whose objects are gone (their scene was unloaded).</summary>
    internal void Prune()
    {
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            var root = screens[i].InputRoot;
            if (root is not null && root.IsDestroyed)
            {
                var top = Top;
                screens.RemoveAt(i);
                OnChanged(top);
            }
        }
    }

    // Over every screen of its layer and below.
    void Insert(IUiScreen screen)
    {
        int at = screens.Count;
        while (at > 0 && screens[at - 1].Layer > screen.Layer) at--;
        screens.Insert(at, screen);
    }

    void OnChanged(IUiScreen? oldTop)
    {
        if (!ReferenceEquals(oldTop, Top)) input.SwallowKeys();
        Changed?.Invoke();
    }
}
