using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.World;

namespace Somnia.Game;

/// <summary>
/// Plays as a skilled player would, from what can be seen of the path ahead: it taps so that the
/// next bridge lies along the path when the walker gets there, stops a sliding beam when it is
/// lined up, raises a rising beam in time, and never taps while a swing would catch the walker
/// on (or beside) a piece that turns. It taps through the same input the player's taps take.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>How many pieces ahead it reads.</summary>
    const int Lookahead = 16;

    /// <summary>Room kept between the walker and a swinging piece's corners, in units.</summary>
    const float SweepMargin = 0.3f;

    /// <summary>Extra time allowed on top of a swing or a rise, in seconds (the tap lands a frame later).</summary>
    const float TimeMargin = 0.08f;

    /// <summary>How far a sliding beam may be off its place and still carry the walker.</summary>
    const float LateralSlack = 0.85f;

    enum Kind { Plane, Bridge, Spinner, Still, Mover }

    struct Piece
    {
        public SceneObject Object;
        public Kind Kind;
        public Vector3 Slot;
        public float Radius;
        public float Length;

        /// <summary>A square turntable lines up in every quarter turn.</summary>
        public bool Square;
        public PathController? Path;
        public PlaneController? Plane;
    }

    readonly Piece[] route = new Piece[Lookahead * 3];
    readonly float[] distance = new float[Lookahead * 3];
    int count;
    int current;
    GameManager? game;

    /// <summary>Taps asked for so far.</summary>
    public int Taps { get; private set; }

    protected override void Awake() => game = GetComponent<GameManager>();

    protected override void LateUpdate()
    {
        var gm = game;
        var pc = gm?.playerController;
        if (gm is null || pc is null || !pc.isRunning || gm.gameOver || pc.touchDisable) return;
        if (!ReadRoute(gm, pc)) return;
        if (WantsTap(gm, pc) && SafeToTap(gm, pc))
        {
            gm.InjectTap();
            Taps++;
        }
    }

    // ---------------------------------------------------------------- reading the path

    bool ReadRoute(GameManager gm, PlayerController pc)
    {
        count = 0;
        current = -1;
        var parent = pc.Transform.Parent?.SceneObject;
        var list = gm.listPath;
        int startSegment = 0;
        if (parent is not null)
        {
            var segment = parent.Transform.Parent?.SceneObject;
            int s = segment is null ? -1 : list.IndexOf(segment);
            // One segment back as well: a bridge just behind can still sweep over the walker.
            if (s > 0) startSegment = s - 1;
        }
        for (int si = startSegment; si < list.Count && count < route.Length; si++)
        {
            var seg = list[si];
            if (!SceneObject.Alive(seg) || !seg.ActiveInHierarchy) continue;
            var path = seg.GetComponent<PathController>();
            var t = seg.Transform;
            for (int i = 0; i < t.ChildCount && count < route.Length; i++)
            {
                var o = t.GetChild(i).SceneObject;
                var box = o.GetComponent<BoxCollider>();
                if (box is null || box.IsTrigger || !o.ActiveInHierarchy) continue;
                // A plane that has dropped away behind the walker is no longer on the way.
                if (o.GetComponent<RigidBody>() is { IsKinematic: false }) continue;
                if (ReferenceEquals(o, parent)) current = count;
                route[count++] = Describe(o, box, path);
            }
            if (current >= 0 && count - current > Lookahead) break;
        }
        if (count == 0) return false;
        if (current < 0) current = 0;
        // A moving beam's place is between its neighbours, wherever it is now.
        for (int i = 1; i + 1 < count; i++)
        {
            if (route[i].Kind != Kind.Mover) continue;
            var mid = (route[i - 1].Slot + route[i + 1].Slot) * 0.5f;
            route[i].Slot = new Vector3(mid.X, route[i].Slot.Y, mid.Z);
        }
        // Distances along the route from the walker to each centre; behind the walker, straight-line and negative.
        var walker = pc.Transform.Position;
        for (int k = 0; k <= current; k++) distance[k] = -Flat(route[k].Slot - walker).Length();
        if (current + 1 < count)
        {
            distance[current + 1] = Flat(route[current + 1].Slot - walker).Length();
            for (int k = current + 2; k < count; k++)
                distance[k] = distance[k - 1] + Flat(route[k].Slot - route[k - 1].Slot).Length();
        }
        return true;
    }

    static Piece Describe(SceneObject o, BoxCollider box, PathController? path)
    {
        var p = new Piece { Object = o, Path = path, Slot = o.Transform.Position };
        var size = box.Size;
        p.Radius = 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z);
        p.Length = size.X;
        p.Square = MathF.Abs(size.X - size.Z) < 1e-3f;
        bool turns = path is not null && path.isRotator;
        if (o.Tag == PathController.SpinnerTag) p.Kind = turns ? Kind.Spinner : Kind.Still;
        else if (o.Tag == PathController.BridgeTag)
        {
            p.Plane = o.GetComponent<PlaneController>();
            p.Kind = p.Plane is not null ? Kind.Mover : turns ? Kind.Bridge : Kind.Still;
        }
        else p.Kind = Kind.Plane;
        return p;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Direction of the path at piece <paramref name="k"/>, from its neighbours.</summary>
    Vector3 PathDirection(int k)
    {
        int a = k > 0 ? k - 1 : k, b = k + 1 < count ? k + 1 : k;
        var d = Flat(route[b].Slot - route[a].Slot);
        float len = d.Length();
        return len > 1e-4f ? d / len : Vector3.UnitX;
    }

    // ---------------------------------------------------------------- deciding

    bool WantsTap(GameManager gm, PlayerController pc)
    {
        var walker = pc.Transform.Position;
        var next = gm.NextMovingPlane();
        if (next is not null && next.isVisible && next.inRange)
        {
            int k = IndexOf(next.SceneObject);
            bool passed = k < 0 || k <= current && !ReferenceEquals(route[current].Object, next.SceneObject);
            if (next.movingByYAxis)
            {
                // Raise it as soon as it listens; a raised one takes a tap without effect.
                if (!next.stopMoving) return true;
            }
            else if (!next.stopMoving && !passed)
            {
                // A stop now freezes it here: only when it lines up, whatever the bridges want.
                return LinedUp(k);
            }
        }
        return BridgeNeedsTap(walker);
    }

    int IndexOf(SceneObject o)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(route[i].Object, o)) return i;
        return -1;
    }

    bool LinedUp(int k)
    {
        if (k <= 0 || k + 1 >= count) return false;
        var dir = PathDirection(k);
        var side = new Vector3(-dir.Z, 0f, dir.X);
        var offset = Flat(route[k].Object.Transform.Position - route[k].Slot);
        float lateral = MathF.Abs(Vector3.Dot(offset, side));
        float along = MathF.Abs(Vector3.Dot(offset, dir));
        float slack = MathF.Max(0.05f, (route[k].Length - PieceStep(k)) * 0.5f - 0.05f);
        return lateral <= LateralSlack && along <= slack;
    }

    float PieceStep(int k) => Flat(route[k + 1].Slot - route[k - 1].Slot).Length() * 0.5f;

    /// <summary>
    /// True when the next swinging beam ahead does not line up. A bridge must face the way on
    /// (the walker takes its right as its heading); a spinning beam carries the walker on its own
    /// heading, so either way along the path will do.
    /// </summary>
    bool BridgeNeedsTap(Vector3 walker)
    {
        for (int i = current + 1; i < count; i++)
        {
            var kind = route[i].Kind;
            if (kind != Kind.Bridge && (kind != Kind.Spinner || route[i].Square)) continue;
            var right = Flat(route[i].Object.Transform.Right);
            float len = right.Length();
            if (len < 1e-4f) return false;
            float along = Vector3.Dot(right / len, PathDirection(i));
            return kind == Kind.Bridge ? along < 0.7f : MathF.Abs(along) < 0.7f;
        }
        return false;
    }

    /// <summary>No piece that turns would catch the walker during the swing a tap starts now.</summary>
    bool SafeToTap(GameManager gm, PlayerController pc)
    {
        var walker = pc.Transform.Position;
        float swing = MathF.Max(gm.rotateBridgeTime, 0f) + TimeMargin;
        float speed = MathF.Max(pc.speed, pc.StartSpeed);
        for (int i = 0; i < count; i++)
        {
            var kind = route[i].Kind;
            if (kind != Kind.Bridge && kind != Kind.Spinner) continue;
            float reach = route[i].Radius + SweepMargin;
            if (Flat(route[i].Slot - walker).Length() < reach) return false;
            if (i > current && distance[i] - reach < speed * swing) return false;
            if (distance[i] > 40f) break;
        }
        return true;
    }
}
