using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>Fades and locks a whole subtree at once: a screen, a panel.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>When false, no control below reacts (they still block the pointer).</summary>
    public bool Interactable = true;

    /// <summary>When false, the pointer passes through every graphic below.</summary>
    public bool BlocksRaycasts = true;
}
