using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged by the pointer along the
/// slider's rectangle. The optional <see cref="fillRect"/> and <see cref="handleRect"/> get their
/// anchors set from the value, so the host draws them as plain images.
/// </summary>
public class Slider : Selectable
{
    float minValue;
    float maxValue = 1f;
    float value;
    bool wholeNumbers;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Anchored at the value.</summary>
    public RectTransform? handleRect;

    /// <summary>Which way the handle moves as the value grows.</summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Called with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UiEvent<float> onValueChanged = new();

    /// <summary>The value at the start of the track.</summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    /// <summary>The value at the end of the track.</summary>
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    /// <summary>The value; setting it clamps to the range, snaps when asked and notifies the listeners when it changed.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0f : Mathx.InverseLerp(minValue, maxValue, value);
        set => Set(Mathx.Lerp(minValue, maxValue, value), true);
    }

    /// <summary>Sets the value without notifying the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // NaN would stick forever and poison the fill; keep the last good value.
        if (float.IsNaN(v)) v = value;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathx.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>True when the arrow <paramref name="k"/> moves this slider's handle (Left and Right, or Up and Down for a vertical one).</summary>
    internal bool TakesArrow(Key k) => Vertical ? k is Key.Up or Key.Down : k is Key.Left or Key.Right;

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the anchors of <see cref="fillRect"/> and <see cref="handleRect"/> from the value (done on every change; call after assigning them).</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (Alive(fillRect))
        {
            var min = fillRect.anchorMin;
            var max = fillRect.anchorMax;
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (Alive(handleRect))
        {
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    void SetFromPointer(Vector2 canvasPoint)
    {
        RectTransform.ComputeFrame(SceneObject, out var m, out var r);
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var local = Vector2.Transform(canvasPoint, inv);
        float t = Vertical
            ? (r.Height == 0f ? 0f : (local.Y - r.YMin) / r.Height)
            : (r.Width == 0f ? 0f : (local.X - r.XMin) / r.Width);
        t = Mathx.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    internal override void PointerDown(Vector2 canvasPoint) => SetFromPointer(canvasPoint);

    internal override void PointerHeld(Vector2 canvasPoint, bool overThis, bool dragged) => SetFromPointer(canvasPoint);

    internal override void PointerUp(Vector2 canvasPoint, bool overThis, bool dragged) => SetFromPointer(canvasPoint);

    /// <summary>Moves the value by <paramref name="steps"/> key steps (one whole number, or a tenth of the range), notifying the listeners.</summary>
    public void Step(int steps)
    {
        float size = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        Value = value + steps * size;
    }

    // Left and Right (the d-pad too) move a focused slider's handle that way; a vertical one takes Up and Down.
    internal override void Keys(InputState input)
    {
        if (!IsInteractable()) return;
        int way = (input.GetKeyDown(Vertical ? Key.Up : Key.Right) ? 1 : 0) - (input.GetKeyDown(Vertical ? Key.Down : Key.Left) ? 1 : 0);
        if (way != 0) Step(Reversed ? -way : way);
    }

    internal override void EngineEnable() => UpdateVisuals();

    /// <inheritdoc/>
    protected override void OnCloned(Component original) => onValueChanged = new UiEvent<float>(((Slider)original).onValueChanged);
}
