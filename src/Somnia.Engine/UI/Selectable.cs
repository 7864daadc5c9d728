using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;

namespace Somnia.Engine.UI;

/// <summary>
/// A control the pointer can operate. It reacts when the topmost graphic under the pointer is on
/// its object or below it (a label on a button counts as the button).
/// </summary>
public abstract class Selectable : Behaviour
{
    /// <summary>When false the control ignores the pointer; its graphics still block it.</summary>
    public bool Interactable = true;

    /// <summary>False keeps it out of the focus ring (a full-screen tap area).</summary>
    public bool Focusable = true;

    /// <summary>True lets it take presses whatever screen is on top (a toast's button over any screen).</summary>
    public bool AlwaysReachable;

    /// <summary>Enabled, active, <see cref="Interactable"/>, and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = owner!.RawTransform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && !g.destroyed && g.Enabled && !g.Interactable) return false;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return true;
    }

    internal override void OnAdded()
    {
        if (owner!.GetComponent<RectTransform>() is null) owner.AddComponent<RectTransform>();
    }

    /// <summary>The press of a gesture landed on this control.</summary>
    internal virtual void PointerDown(Vector2 canvasPoint) { }

    /// <summary>Each later frame of the gesture while held.</summary>
    internal virtual void PointerHeld(Vector2 canvasPoint, bool overThis, bool dragged) { }

    /// <summary>The gesture ended; <paramref name="overThis"/> tells whether the release was over this control.</summary>
    internal virtual void PointerUp(Vector2 canvasPoint, bool overThis, bool dragged) { }

    /// <summary>The gesture was taken away (the control went inactive or non-interactable).</summary>
    internal virtual void PointerCancel() { }

    /// <summary>Keyboard of a frame, for the focused control.</summary>
    internal virtual void Keys(InputState input) { }
}
