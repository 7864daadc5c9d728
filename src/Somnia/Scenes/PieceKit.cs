using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Game;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>
/// The level designer's box of beams: planes, bridges, spinners, conveyors, sliding and rising
/// beams, built as template children of a segment. Pieces keep unit scale (the walker stands in
/// their local frame); their meshes and colliders carry the size. One mesh per size and one
/// material per colour are shared by every piece.
/// </summary>
internal static class PieceKit
{
    /// <summary>Length of a piece along the path: the step from one segment to the next.</summary>
    public const float Step = 4f;

    /// <summary>Thickness of every beam.</summary>
    public const float Thickness = 0.5f;

    public const float PlaneWidth = 2.4f;
    public const float BridgeWidth = 1.2f;

    /// <summary>Height of the level a segment is entered at, below its root (see the path's chaining).</summary>
    public const float Entry = -GameManager.StepHeight;

    /// <summary>How much longer and wider a collider is than its beam.</summary>
    public const float ColliderPad = 0.04f;

    /// <summary>How far moving beams sit below the level of their neighbours.</summary>
    public const float MoverDrop = 0.02f;

    public static readonly Vector3 PlaneSize = new(Step, Thickness, PlaneWidth);
    public static readonly Vector3 BridgeSize = new(Step, Thickness, BridgeWidth);
    public static readonly Vector3 SpinnerSize = new(Step, Thickness, Step);
    public static readonly Vector3 CornerSize = new(Step, Thickness, Step);

    static readonly Dictionary<Vector3, Mesh> boxes = new();
    static readonly Dictionary<Color, Material> materials = new();

    public static readonly Color PlaneColor = new(0.68f, 0.62f, 0.92f);
    public static readonly Color LastPlaneColor = new(0.56f, 0.66f, 0.95f);
    public static readonly Color CornerColor = new(0.78f, 0.58f, 0.88f);
    public static readonly Color BridgeColor = new(1.00f, 0.68f, 0.48f);
    public static readonly Color BridgeCapColor = new(0.88f, 0.42f, 0.40f);
    public static readonly Color SpinnerColor = new(0.42f, 0.84f, 0.70f);
    public static readonly Color SpinnerMarkColor = new(0.22f, 0.60f, 0.52f);
    public static readonly Color ForwardColor = new(0.38f, 0.78f, 0.95f);
    public static readonly Color BackwardColor = new(0.98f, 0.50f, 0.62f);
    public static readonly Color ArrowColor = new(1.00f, 1.00f, 1.00f);
    public static readonly Color SliderColor = new(1.00f, 0.85f, 0.40f);
    public static readonly Color RiserColor = new(0.46f, 0.70f, 1.00f);
    public static readonly Color FixedBridgeColor = new(0.86f, 0.74f, 0.62f);

    public static Mesh Box(Vector3 size)
    {
        lock (boxes)
        {
            if (!boxes.TryGetValue(size, out var m)) boxes[size] = m = MeshFactory.Box(size);
            return m;
        }
    }

    public static Material Paint(Color c)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(c, out var m)) materials[c] = m = new Material(ShaderKinds.Lit) { Name = "Beam", Color = c };
            return m;
        }
    }

    /// <summary>A walkable box: renderer and collider of one size, unit scale.</summary>
    static SceneObject Beam(SceneObject parent, string name, string tag, Vector3 position, float yaw, Vector3 size, Color color)
    {
        var o = parent.CreateChild(name);
        o.Tag = tag;
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Box(size);
        r.SharedMaterial = Paint(color);
        // A hair longer than it looks: neighbours overlap, so a probe can never fall between two.
        o.AddComponent<BoxCollider>().Size = size + new Vector3(ColliderPad, 0f, ColliderPad);
        return o;
    }

    /// <summary>A flat mark on top of a piece (no collider), for what a piece does.</summary>
    static void Mark(SceneObject piece, Vector3 position, float yaw, Vector3 size, Color color)
    {
        var o = piece.CreateChild("Mark");
        o.Transform.LocalPosition = position + new Vector3(0f, Thickness * 0.5f + size.Y * 0.5f, 0f);
        o.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Box(size);
        r.SharedMaterial = Paint(color);
        r.CastShadows = false;
    }

    public static SceneObject Plane(SceneObject segment, float x, float y, float z = 0f, float yaw = 0f) =>
        Beam(segment, "Plane", "Untagged", new Vector3(x, y, z), yaw, PlaneSize, PlaneColor);

    public static SceneObject LastPlane(SceneObject segment, float x, float y, float z = 0f, float yaw = 0f) =>
        Beam(segment, "LastPlane", GameManager.LastPlaneTag, new Vector3(x, y, z), yaw, PlaneSize, LastPlaneColor);

    /// <summary>A square plane where the path turns left: its right points along the segment's forward.</summary>
    public static SceneObject Corner(SceneObject segment, float x, float y) =>
        Beam(segment, "Corner", "Untagged", new Vector3(x, y, 0f), -90f, CornerSize, CornerColor);

    /// <summary>
    /// Yaw of a bridge laid across the path. The walker takes a bridge's right as its way, and a
    /// fresh segment's first tap swings by +90: laid at −90 it comes round to face forward, never back.
    /// </summary>
    const float AcrossYaw = -90f;

    /// <summary>A swinging bridge, laid along the path or across it.</summary>
    public static SceneObject Bridge(SceneObject segment, float x, float y, bool across, float z = 0f, float pathYaw = 0f)
    {
        var b = Beam(segment, "Bridge", PathController.BridgeTag, new Vector3(x, y, z), pathYaw + (across ? AcrossYaw : 0f), BridgeSize, BridgeColor);
        Mark(b, new Vector3(Step * 0.5f - 0.2f, 0f, 0f), 0f, new Vector3(0.3f, 0.04f, BridgeWidth), BridgeCapColor);
        Mark(b, new Vector3(-Step * 0.5f + 0.2f, 0f, 0f), 0f, new Vector3(0.3f, 0.04f, BridgeWidth), BridgeCapColor);
        return b;
    }

    /// <summary>A bridge that never swings (in a segment whose bridges stay put).</summary>
    public static SceneObject FixedBridge(SceneObject segment, float x, float y)
    {
        var b = Beam(segment, "Bridge", PathController.BridgeTag, new Vector3(x, y, 0f), 0f, BridgeSize, FixedBridgeColor);
        return b;
    }

    /// <summary>A conveyor bridge; the segment's flags decide whether it speeds the walker up or slows it down.</summary>
    public static SceneObject Conveyor(SceneObject segment, float x, float y, bool forward, bool across)
    {
        var b = Beam(segment, "Bridge", PathController.BridgeTag, new Vector3(x, y, 0f), across ? AcrossYaw : 0f, BridgeSize, forward ? ForwardColor : BackwardColor);
        // Chevrons point the way the belt carries the walker.
        float dir = forward ? 1f : -1f;
        for (int i = -1; i <= 1; i++)
        {
            Mark(b, new Vector3(i * 1.2f, 0f, 0.28f), dir * 35f, new Vector3(0.7f, 0.04f, 0.14f), ArrowColor);
            Mark(b, new Vector3(i * 1.2f, 0f, -0.28f), -dir * 35f, new Vector3(0.7f, 0.04f, 0.14f), ArrowColor);
        }
        return b;
    }

    /// <summary>
    /// A beam that turns like a bridge but carries the walker on its own heading, so it may face
    /// either way: a windmill's blade, turning a quarter the same way on every tap.
    /// </summary>
    public static SceneObject SpinnerBeam(SceneObject segment, float x, float y, bool across)
    {
        var b = Beam(segment, "BridgeSpinner", PathController.SpinnerTag, new Vector3(x, y, 0f), across ? 90f : 0f, BridgeSize, SpinnerColor);
        Mark(b, Vector3.Zero, 0f, new Vector3(0.5f, 0.05f, 0.5f), SpinnerMarkColor);
        return b;
    }

    /// <summary>A square turntable: passable in every quarter turn, but it turns whoever stands on it.</summary>
    public static SceneObject Spinner(SceneObject segment, float x, float y)
    {
        var s = Beam(segment, "BridgeSpinner", PathController.SpinnerTag, new Vector3(x, y, 0f), 0f, SpinnerSize, SpinnerColor);
        Mark(s, Vector3.Zero, 0f, new Vector3(Step - 0.6f, 0.04f, 0.3f), SpinnerMarkColor);
        Mark(s, Vector3.Zero, 90f, new Vector3(Step - 0.6f, 0.04f, 0.3f), SpinnerMarkColor);
        return s;
    }

    /// <summary>
    /// A moving beam ("Bridge_Mover"): a collider to walk on, a capsule around it as its range, and
    /// its controller. <paramref name="rangeCentre"/> puts the range at path height when the beam
    /// waits above or below.
    /// </summary>
    static (SceneObject Beam, PlaneController Plane) Mover(SceneObject segment, Vector3 position, Vector3 size, Color color, float rangeRadius, Vector3 rangeCentre)
    {
        // A hair below its neighbours: where a longer beam overlaps them, theirs is the top face.
        position.Y -= MoverDrop;
        var o = Beam(segment, PlatformDetector.MoverName, PathController.BridgeTag, position, 0f, size, color);
        var range = o.AddComponent<CapsuleCollider>();
        range.IsTrigger = true;
        range.Radius = rangeRadius;
        range.Height = rangeRadius * 2f;
        range.Center = rangeCentre;
        var plane = o.AddComponent<PlaneController>();
        return (o, plane);
    }

    /// <summary>A beam sliding across the path in the segment's frame, from one side to the other.</summary>
    public static SceneObject SideSlider(SceneObject segment, float x, float y, float legSeconds)
    {
        var (o, p) = Mover(segment, new Vector3(x, y, -3f), PlaneSize, SliderColor, 8f, Vector3.Zero);
        p.isMove = true;
        p.movingByXAxis = true;
        // A continue puts it back on the path (z 0), not at the side it starts from.
        p.singleBeam = true;
        p.minPlaneSpeed = legSeconds;
        p.maxPlaneSpeed = legSeconds * 1.25f;
        Mark(o, Vector3.Zero, 90f, new Vector3(PlaneWidth - 0.3f, 0.04f, 0.2f), BridgeCapColor);
        return o;
    }

    /// <summary>
    /// A beam sliding along the world's z axis from its place: across the path when the path
    /// runs along x, along it when the path runs along z. A little longer, so a stop near its
    /// place still joins up.
    /// </summary>
    public static SceneObject WorldSlider(SceneObject segment, float x, float y, float legSeconds)
    {
        var size = new Vector3(Step + 1.6f, Thickness, PlaneWidth);
        var (o, p) = Mover(segment, new Vector3(x, y, 0f), size, SliderColor, 9f, Vector3.Zero);
        p.isMove = true;
        p.movingByXAxis = false;
        p.minPlaneSpeed = legSeconds;
        p.maxPlaneSpeed = legSeconds * 1.25f;
        Mark(o, Vector3.Zero, 0f, new Vector3(Step, 0.04f, 0.2f), BridgeCapColor);
        return o;
    }

    /// <summary>A beam waiting ten units below its place until a tap lifts it.</summary>
    public static SceneObject Riser(SceneObject segment, float x, float y, float riseSeconds, bool pit = false)
    {
        var (o, p) = Mover(segment, new Vector3(x, y - 10f, 0f), PlaneSize, RiserColor, 7f, new Vector3(0f, 10f, 0f));
        p.movingByYAxis = true;
        p.pitFall = pit;
        p.minPlaneSpeed = riseSeconds;
        p.maxPlaneSpeed = riseSeconds * 1.2f;
        Mark(o, Vector3.Zero, 0f, new Vector3(0.3f, 0.04f, PlaneWidth - 0.3f), ArrowColor);
        return o;
    }

    /// <summary>A beam hanging ten units above its place until a tap lowers it.</summary>
    public static SceneObject Dropper(SceneObject segment, float x, float y, float dropSeconds)
    {
        var (o, p) = Mover(segment, new Vector3(x, y + 10f, 0f), PlaneSize, RiserColor, 7f, new Vector3(0f, -10f, 0f));
        p.movingByYAxis = true;
        p.isTheTopYAxis = true;
        p.minPlaneSpeed = dropSeconds;
        p.maxPlaneSpeed = dropSeconds * 1.2f;
        Mark(o, Vector3.Zero, 0f, new Vector3(0.3f, 0.04f, PlaneWidth - 0.3f), ArrowColor);
        return o;
    }
}
