using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Presentation;

/// <summary>
/// Drifts the main texture of its renderer's own material. The offset comes from the time since the
/// game started, so every surface with the same speeds shows the same offset whenever it was made.
/// </summary>
public sealed class ScrollTexture : Behaviour
{
    /// <summary>Texture units per second.</summary>
    public float scrollSpeedX = 0.4f;
    public float scrollSpeedY = 0.3f;
    public bool scrollOn = true;

    MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (!scrollOn || !Alive(rend)) return;
        float t = (float)Runtime.Time;
        // The renderer's own copy: made on the first use, the same one afterwards.
        rend!.Material.MainTextureOffset = new Vector2(t * scrollSpeedX, t * scrollSpeedY);
    }
}
