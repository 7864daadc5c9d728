using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Presentation;

/// <summary>
/// Feeds the sky's shader: where the moonlight comes from and its colour, and an offset that follows
/// the camera so the stars drift as the view climbs. The sky hangs under the camera, so it is turned
/// back to the world's axes after every frame.
/// </summary>
#pragma warning disable IDE1006 // the game's own name
public sealed class skyController : Behaviour
#pragma warning restore IDE1006
{
    public const string SunDirectionName = "_SunDirection";
    public const string DirectionalName = "_Directional";
    public const string OffsetName = "_Off";

    /// <summary>The sun; when empty, the first directional light of the scene.</summary>
    public Light? directional;

    /// <summary>The sky's renderer, taken from its own object when empty.</summary>
    public MeshRenderer? _rendy;

    /// <summary>Scale from the camera's position to the "_Off" sky offset.</summary>
    public float skyDynamics = 0.1f;

    // The light, its rotation and its colour when the sun's globals were last sent.
    Light? sentFor;
    Quaternion sentRotation;
    Color sentColor;

    protected override void OnEnable() => findComponents();

    /// <summary>Fills the renderer and the light where they are empty.</summary>
    public void findComponents()
    {
        if (!Alive(_rendy)) _rendy = GetComponent<MeshRenderer>();
        if (Alive(directional)) return;
        var lights = Runtime.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].Type != LightType.Directional) continue;
            directional = lights[i];
            break;
        }
    }

    protected override void Update()
    {
        var rendering = Runtime.Rendering;
        var globals = rendering.Globals;
        if (Alive(directional))
        {
            // The moon hardly ever moves: its two globals are sent again only when it did.
            var rotation = directional!.Transform.Rotation;
            var color = directional.Color;
            if (!ReferenceEquals(sentFor, directional) || rotation != sentRotation || color != sentColor)
            {
                var from = Vector3.Transform(-Vector3.UnitZ, rotation);
                globals.SetVector(SunDirectionName, new Vector4(from, 0f));
                globals.SetColor(DirectionalName, color);
                sentFor = directional;
                sentRotation = rotation;
                sentColor = color;
            }
        }
        var cam = rendering.MainCamera;
        if (cam is not null)
        {
            var p = cam.Transform.Position;
            globals.SetVector(OffsetName, new Vector4(p.X * skyDynamics, p.Z * skyDynamics, 0f, 0f));
        }
    }

    // What the last reset left: the parent's rotation then and the local rotation it gave.
    Quaternion keptParent, keptLocal;
    bool kept;

    // Under a turned camera the reset never lands exactly on identity (a rounding off), so the test
    // alone would set it again every frame and mark the dome's subtree with it. While the parent has
    // not turned and nothing turned the dome, setting it again would write the same local rotation:
    // leave the dome's subtree alone then.
    protected override void LateUpdate()
    {
        var t = Transform;
        var parent = t.Parent is { } p ? p.Rotation : Quaternion.Identity;
        if (kept && parent == keptParent && t.LocalRotation == keptLocal) return;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        keptParent = parent;
        keptLocal = t.LocalRotation;
        kept = true;
    }
}
