using Somnia.Engine.Core;

namespace Somnia.UI;

/// <summary>Keeps a screen's entry on the stack exactly while its object is active.</summary>
public sealed class StackedScreen : Behaviour
{
    public GameScreen? screen;

    /// <summary>Puts the entry on <paramref name="root"/>; up at once when the object already shows.</summary>
    public static void Attach(SceneObject? root, GameScreen screen)
    {
        if (!SceneObject.Alive(root)) return;
        var s = root.GetComponent<StackedScreen>() ?? root.AddComponent<StackedScreen>();
        s.screen = screen;
        if (root.ActiveInHierarchy) ScreenStack.Of(s.Runtime).Show(screen);
    }

    protected override void OnEnable()
    {
        if (screen is not null) ScreenStack.Of(Runtime).Show(screen);
    }

    protected override void OnDisable()
    {
        if (screen is not null) ScreenStack.Current?.Hide(screen);
    }
}
