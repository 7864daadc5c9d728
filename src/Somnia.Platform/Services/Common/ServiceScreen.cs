using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// A service's panel or dialog as a screen of the runtime's screen stack: while it is up, input goes
/// to it alone, and the back key does what its own back or close button does.
/// </summary>
internal sealed class ServiceScreen : IUiScreen
{
    readonly Func<Selectable?> firstFocus;
    readonly Action back;

    public ServiceScreen(string name, SceneObject root, UiLayer layer, Func<Selectable?> firstFocus, Action back)
    {
        ScreenName = name;
        InputRoot = root;
        Layer = layer;
        this.firstFocus = firstFocus;
        this.back = back;
    }

    public string ScreenName { get; }
    public SceneObject? InputRoot { get; }
    public UiLayer Layer { get; }
    public FocusMode Focus => FocusMode.Always;
    public Selectable? FirstFocus => firstFocus();

    public void Back() => back();

    /// <summary>Brings it up in its runtime's stack, or takes it down.</summary>
    public void Set(Runtime rt, bool up)
    {
        if (InputRoot is null || InputRoot.IsDestroyed) return;
        if (up) rt.Ui.Screens.Show(this);
        else rt.Ui.Screens.Hide(this);
    }
}
