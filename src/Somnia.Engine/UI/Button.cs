using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.UI;

/// <summary>
/// A push button: <see cref="onClick"/> fires when the pointer is released over the same button
/// it was pressed on, unless the gesture became a drag.
/// </summary>
public class Button : Selectable
{
    /// <summary>Called on click; a cloned button gets its own copy of the listeners.</summary>
    public UiEvent onClick = new();

    /// <summary>Held down with the pointer still over it: the host draws the pressed look.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Runs the click listeners when the button can be used; false when it cannot.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PointerDown(Vector2 canvasPoint) => IsPressed = true;

    internal override void PointerHeld(Vector2 canvasPoint, bool overThis, bool dragged) => IsPressed = overThis && !dragged;

    internal override void PointerUp(Vector2 canvasPoint, bool overThis, bool dragged)
    {
        IsPressed = false;
        if (overThis && !dragged) Click();
    }

    internal override void PointerCancel() => IsPressed = false;

    internal override void EngineDisable() => IsPressed = false;

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        onClick = new UiEvent(((Button)original).onClick);
        IsPressed = false;
    }
}
