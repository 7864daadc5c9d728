using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>One of the game's screens as the screen stack holds it: its name, its objects, how keys reach its buttons and what the back key does there.</summary>
public sealed class GameScreen : IUiScreen
{
    readonly Func<Selectable?>? firstFocus;
    readonly Action back;

    public GameScreen(string name, SceneObject? root, UiLayer layer, FocusMode focus, Action back, Func<Selectable?>? firstFocus = null)
    {
        ScreenName = name;
        InputRoot = root;
        Layer = layer;
        Focus = focus;
        this.back = back;
        this.firstFocus = firstFocus;
    }

    public string ScreenName { get; }
    public SceneObject? InputRoot { get; }
    public UiLayer Layer { get; }
    public FocusMode Focus { get; }
    public Selectable? FirstFocus => firstFocus?.Invoke();

    public void Back() => back();
}
