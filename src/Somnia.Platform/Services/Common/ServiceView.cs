using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// What every service view shares: one per runtime, made the first time it is needed on an object
/// of its own kept across scene loads, and a face (the object itself, or the child canvas it shows
/// and hides) whose being active is what "open" means.
/// </summary>
public abstract class ServiceView<TView> : Behaviour where TView : ServiceView<TView>, new()
{
    static readonly InstanceSlot<TView> views = new();

    /// <summary>The view of the current runtime, or null.</summary>
    protected static TView? Current => views.Current;

    /// <summary>The view of <paramref name="rt"/>, or null when it was never needed there.</summary>
    protected static TView? Of(Runtime rt) => views.Of(rt);

    /// <summary>The current runtime's view while its face shows, or null.</summary>
    protected static TView? OpenView => views.Current is { } view && view.Face.ActiveSelf ? view : null;

    /// <summary>
    /// The view of <paramref name="rt"/>, made and built the first time: on an object called
    /// <paramref name="objectName"/>, kept across loads, that is itself a canvas of
    /// <paramref name="canvasOrder"/> when one is given.
    /// </summary>
    protected static TView Ensure(Runtime rt, string objectName, int? canvasOrder = null)
    {
        if (views.Of(rt) is { } view) return view;
        var go = rt.Create(objectName);
        if (canvasOrder is int order) ServiceStyle.KeptCanvas(rt, go, order);
        else rt.KeepAcrossLoads(go);
        view = go.AddComponent<TView>();
        views.Set(view);
        view.Build(rt);
        return view;
    }

    /// <summary>Closes the current runtime's view; false when it was not open.</summary>
    protected static bool CloseOpen()
    {
        if (OpenView is not { } view) return false;
        view.Face.SetActive(false);
        return true;
    }

    /// <summary>Lays the view out, once, right after it is made.</summary>
    protected abstract void Build(Runtime rt);

    /// <summary>What shows and hides: the view's own object unless a view says otherwise.</summary>
    protected virtual SceneObject Face => SceneObject;

    ServiceScreen? screen;

    /// <summary>
    /// The screen a view that takes the keys stands on while its object is enabled (asked for once,
    /// the first time it is enabled); null for a view that puts itself up and down.
    /// </summary>
    private protected virtual ServiceScreen? MakeScreen() => null;

    protected override void OnEnable()
    {
        screen ??= MakeScreen();
        screen?.Set(Runtime, true);
    }

    protected override void OnDisable() => screen?.Set(Runtime, false);

    /// <summary>
    /// Where a notice that drops in from above (or rises from below) stands after
    /// <paramref name="shownFor"/> of its <paramref name="seconds"/>: <paramref name="away"/> off its
    /// <paramref name="rest"/> at the ends, easing in and out over <paramref name="slideSeconds"/>.
    /// </summary>
    protected static float SlideOffset(float shownFor, float seconds, float slideSeconds, float rest, float away)
    {
        float inT = UiKit.EaseOut(shownFor / slideSeconds);
        float outT = UiKit.EaseOut((shownFor - (seconds - slideSeconds)) / slideSeconds);
        return rest + (1f - inT) * away + outT * away;
    }
}
