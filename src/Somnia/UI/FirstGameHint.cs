using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Game;
using Somnia.World;

namespace Somnia.UI;

/// <summary>
/// Teaches each kind of piece on its first meeting: a bridge, a turntable, a sliding beam, a rising or
/// dropping beam, a pit. One short line comes up well before the tap is needed (at least
/// <see cref="LeadSeconds"/> before the walker is in the piece's reach) and goes when the walker is on
/// the piece; from then on a stored flag says that kind was passed and its line never shows again.
/// </summary>
public sealed class FirstGameHint : Behaviour
{
    public const string BRIDGE_SWUNG_KEY = "TARNU_BRIDGE_SWUNG";
    public const string TURNTABLE_PASSED_KEY = "TARNU_TURNTABLE_PASSED";
    public const string SLIDER_PASSED_KEY = "TARNU_SLIDER_PASSED";
    public const string RISER_PASSED_KEY = "TARNU_RISER_PASSED";
    public const string PIT_PASSED_KEY = "TARNU_PIT_PASSED";

    /// <summary>The kinds of piece a tap acts on, each with its stored flag and its line.</summary>
    public enum Kind { Bridge, Turntable, Slider, Riser, Pit }

    static readonly (string Key, string Label)[] Kinds =
    {
        (BRIDGE_SWUNG_KEY, LabelKeys.SwingHint),
        (TURNTABLE_PASSED_KEY, LabelKeys.TurntableHint),
        (SLIDER_PASSED_KEY, LabelKeys.SliderHint),
        (RISER_PASSED_KEY, LabelKeys.RiserHint),
        (PIT_PASSED_KEY, LabelKeys.PitHint),
    };

    /// <summary>Seconds of walking the line shows at least before the walker comes within the piece's reach.</summary>
    public const float LeadSeconds = 2.5f;

    // How near a bridge or turntable must be before it needs its tap (the walker looks two planes ahead).
    const float BridgeReach = 14f;

    // Segments ahead of the walker's own that are looked at.
    const int SegmentsAhead = 3;

    public PlayerController? player;

    /// <summary>The hint's line on the screen.</summary>
    public SceneObject? hint;

    /// <summary>A second line, under the first, for a second new kind met before the first is passed.</summary>
    public SceneObject? secondHint;

    /// <summary>The game controller, whose path holds the pieces ahead.</summary>
    public GameManager? game;

    // One piece per line, and the kind it teaches.
    readonly SceneObject?[] pieces = new SceneObject?[2];
    readonly Kind[] kinds = new Kind[2];
    readonly LocalisedText?[] texts = new LocalisedText?[2];

    /// <summary>True once the player has swung a bridge (in this game or an earlier one).</summary>
    public bool Learnt => Passed(Kind.Bridge);

    /// <summary>True once the walker has passed a piece of <paramref name="kind"/>, in any game.</summary>
    public bool Passed(Kind kind) => Runtime.Settings.GetInt(Kinds[(int)kind].Key, 0) == 1;

    /// <summary>The kind whose line shows first now, or null.</summary>
    public Kind? Showing => SceneObject.Alive(pieces[0]) ? kinds[0] : SceneObject.Alive(pieces[1]) ? kinds[1] : null;

    /// <summary>True while a line teaches <paramref name="kind"/>.</summary>
    public bool Teaches(Kind kind) => SceneObject.Alive(pieces[0]) && kinds[0] == kind || SceneObject.Alive(pieces[1]) && kinds[1] == kind;

    SceneObject? Line(int slot) => slot == 0 ? hint : secondHint;

    protected override void Start()
    {
        for (int i = 0; i < 2; i++) texts[i] = SceneObject.Alive(Line(i)) ? Line(i)!.GetComponent<LocalisedText>() : null;
        Hide(0);
        Hide(1);
        if (AllPassed()) Enabled = false;
    }

    protected override void Update()
    {
        var pc = player;
        if (!Alive(pc)) return;
        if (!pc!.isRunning)
        {
            Hide(0);
            Hide(1);
            return;
        }
        // A swing of the bridges teaches the bridge, as it always has.
        if (pc.touchDisable && !Passed(Kind.Bridge)) Learn(Kind.Bridge);
        for (int i = 0; i < 2; i++)
        {
            var piece = pieces[i];
            if (piece is null) continue;
            if (!SceneObject.Alive(piece) || Passed(kinds[i])) Hide(i);
            else if (OnPiece(pc, piece) || TapTaken(piece)) Learn(kinds[i]);
        }
        // Looking ahead every few frames is plenty at a walker's pace.
        if (pieces[1] is not null || Runtime.FrameCount % 6 != 0) return;
        LookAhead(pc);
    }

    void LookAhead(PlayerController pc)
    {
        var gm = game;
        if (!Alive(gm)) return;
        var path = gm!.listPath;
        int from = SegmentOf(pc, path);
        if (from < 0) return;
        var at = pc.Transform.Position;
        float lead = LeadSeconds * MathF.Max(pc.speed, 0.1f);
        for (int s = from; s < path.Count && s <= from + SegmentsAhead; s++)
        {
            var segment = path[s];
            if (!SceneObject.Alive(segment)) continue;
            var kids = segment.Transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                var o = kids[i].SceneObject;
                if (!o.ActiveInHierarchy || !KindOf(o, out var kind, out float reach) || Passed(kind) || Teaches(kind)) continue;
                var d = o.Transform.Position - at;
                d.Y = 0f;
                // Behind the walker on its own segment: already met.
                if (s == from && Vector3.Dot(d, pc.movingDirection) <= 0f) continue;
                if (d.Length() > reach + lead) continue;
                // A bridge already in line with the way to it needs no tap (one would turn it away).
                if (kind is Kind.Bridge or Kind.Turntable && InLine(o, d)) continue;
                Show(o, kind);
                return;
            }
        }
    }

    static int SegmentOf(PlayerController pc, List<SceneObject> path)
    {
        var on = pc.Transform.Parent;
        var segment = on?.Parent;
        if (segment is null) return path.Count > 0 ? 0 : -1;
        for (int i = 0; i < path.Count; i++)
            if (ReferenceEquals(path[i].Transform, segment) || ReferenceEquals(path[i].Transform, on)) return i;
        return -1;
    }

    static bool KindOf(SceneObject o, out Kind kind, out float reach)
    {
        kind = Kind.Bridge;
        reach = BridgeReach;
        // Moving beams carry the bridge's tag too: the beam's own controller says what it is.
        var plane = o.GetComponent<PlaneController>();
        if (plane is not null)
        {
            kind = plane.pitFall ? Kind.Pit : plane.movingByYAxis ? Kind.Riser : Kind.Slider;
            // A moving beam takes its tap once the walker is inside its range.
            reach = plane.rangeTrigger is CapsuleCollider range ? range.Radius : BridgeReach;
            return true;
        }
        if (o.Tag == PathController.BridgeTag) return o.Transform.Parent?.SceneObject.GetComponent<PathController>() is { isRotator: true };
        if (o.Tag == PathController.SpinnerTag)
        {
            kind = Kind.Turntable;
            return true;
        }
        return false;
    }

    // A moving beam the game's tap has acted on is learnt there and then: the line is free for the next kind.
    bool TapTaken(SceneObject o)
    {
        var gm = game;
        if (!Alive(gm)) return false;
        int at = gm!.listMovingPlane.IndexOf(o);
        return at >= 0 && at < gm.ListIndex;
    }

    static bool InLine(SceneObject o, Vector3 towards)
    {
        var right = o.Transform.Right;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-6f || towards.LengthSquared() < 1e-6f) return true;
        float along = MathF.Abs(Vector3.Dot(Vector3.Normalize(right), Vector3.Normalize(towards)));
        if (o.Tag == PathController.SpinnerTag && o.GetComponent<BoxCollider>() is { } box && MathF.Abs(box.Size.X - box.Size.Z) < 1e-3f) return true;
        return along >= 0.7f;
    }

    static bool OnPiece(PlayerController pc, SceneObject o) =>
        ReferenceEquals(pc.Transform.Parent, o.Transform) || ReferenceEquals(pc.PreviousBridge, o) || ReferenceEquals(pc.PreviousPlane, o);

    void Show(SceneObject o, Kind kind)
    {
        int slot = pieces[0] is null ? 0 : 1;
        pieces[slot] = o;
        kinds[slot] = kind;
        if (Alive(texts[slot]))
        {
            texts[slot]!.key = Kinds[(int)kind].Label;
            texts[slot]!.Refresh();
        }
        var line = Line(slot);
        if (SceneObject.Alive(line) && !line!.ActiveSelf) line.SetActive(true);
    }

    void Learn(Kind kind)
    {
        Runtime.Settings.SetInt(Kinds[(int)kind].Key, 1);
        Runtime.Settings.Save();
        for (int i = 0; i < 2; i++)
            if (pieces[i] is not null && kinds[i] == kind) Hide(i);
        if (AllPassed()) Enabled = false;
    }

    bool AllPassed()
    {
        for (int i = 0; i < Kinds.Length; i++)
            if (!Passed((Kind)i)) return false;
        return true;
    }

    void Hide(int slot)
    {
        pieces[slot] = null;
        var line = Line(slot);
        if (SceneObject.Alive(line) && line!.ActiveSelf) line.SetActive(false);
        // The second line moves up when the first goes.
        if (slot == 0 && pieces[1] is { } next)
        {
            var kind = kinds[1];
            Hide(1);
            Show(next, kind);
        }
    }
}
