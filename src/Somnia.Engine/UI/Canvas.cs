using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.UI;

/// <summary>
/// Root of a UI tree, always <see cref="ReferenceResolution"/> units big (portrait), origin at the
/// bottom-left corner. The host letterboxes it into the window. Canvases draw in <see cref="SortOrder"/>
/// (then creation order), their content depth first in hierarchy order. A canvas below another
/// canvas owns its subtree (the outer one skips it) and is, like every canvas, the full reference size.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Size of every canvas in reference units.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>The whole canvas as a rectangle.</summary>
    public static Rect ReferenceRect => new(0f, 0f, ReferenceResolution.X, ReferenceResolution.Y);

    /// <summary>Higher draws later, on top, and is hit first.</summary>
    public int SortOrder;

    internal long serial;

    internal override void EngineEnable() => Runtime.Ui.AddCanvas(this);

    internal override void EngineDisable() => owner?.RuntimeOrNull?.Ui.RemoveCanvas(this);

    /// <inheritdoc/>
    protected override void OnCloned(Component original) => serial = 0;
}
