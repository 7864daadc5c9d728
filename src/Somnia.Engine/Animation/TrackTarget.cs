using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;

namespace Somnia.Engine.Animation;

/// <summary>What one track of a state writes to, found once by path when the state first plays.</summary>
internal sealed class TrackTarget
{
    public Transform? Transform;
    public RectTransform? Rect;
    public Graphic? Graphic;
    public Image? Image;
    public CanvasGroup? Group;
    public MeshRenderer? Renderer;
}
