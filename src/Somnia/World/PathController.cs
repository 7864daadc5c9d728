using System.Collections;
using System.Numerics;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Game;

namespace Somnia.World;

/// <summary>
/// The root of one path segment. Its direct children tagged "Bridge" and "BridgeSpinner" swing a
/// quarter turn about the vertical on every tap, as a rule one way and back; the segment remembers
/// how its bridges lay when it was placed, and its conveyor flags change the walker's speed.
/// </summary>
public sealed class PathController : Behaviour
{
    public const string BridgeTag = "Bridge";
    public const string SpinnerTag = "BridgeSpinner";

    GameManager? gameManager;
    // Room for every bridge of a segment: recording them when a pooled copy is first laid makes nothing.
    List<Vector3> listRotation = new(16);
    int turn;

    /// <summary>When false the segment's bridges never swing (its phase still flips on every tap).</summary>
    public bool isRotator = true;

    /// <summary>When true the bridges turn the same way on every tap, a quarter turn each.</summary>
    public bool isSpinner;

    /// <summary>The bridges speed the walker up (<see cref="conveyerForward"/>) or slow it down.</summary>
    public bool isConveyer;

    public bool conveyerForward;

    /// <summary>The sign that chooses the next swing's direction (0 for spinners and the scene's first segment).</summary>
    public int Turn => turn;

    /// <summary>Records the bridges' orientation as laid; the next tap swings them by +90 degrees.</summary>
    public void GetFirstRotation()
    {
        if (isSpinner) return;
        listRotation.Clear();
        turn = 1;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.Tag == BridgeTag) listRotation.Add(child.EulerAngles);
        }
    }

    /// <summary>Puts the bridges back as they were recorded; a bridge without a record keeps its orientation.</summary>
    public void ResetRotation()
    {
        var t = Transform;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.Tag != BridgeTag) continue;
            if (k < listRotation.Count) child.EulerAngles = listRotation[k];
            k++;
        }
        turn = 1;
    }

    /// <summary>Starts one swing per bridge and spinner; returns how many started.</summary>
    public int RotateBridges()
    {
        turn = -turn;
        if (!isRotator) return 0;
        int started = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Tag != BridgeTag && child.Tag != SpinnerTag) continue;
            StartSwing(child, turn);
            started++;
        }
        return started;
    }

    /// <summary>
    /// One bridge's quarter turn over the game controller's bridge time. While it runs the walker
    /// cannot fall; its end lets the walker tap and fall again.
    /// </summary>
    public IEnumerator DoRotate(SceneObject bridge, int turn) => new BridgeSwing().Begin(this, bridge, turn);

    // Swings started by taps come from this pool, so a tap in steady play makes nothing new; a swing
    // is free again once its routine has ended or was dropped with the segment.
    readonly List<BridgeSwing> swings = new(4);

    void StartSwing(SceneObject bridge, int turn)
    {
        BridgeSwing? swing = null;
        for (int i = 0; i < swings.Count; i++)
            if (!swings[i].routine.IsRunning) { swing = swings[i]; break; }
        if (swing is null) swings.Add(swing = new BridgeSwing());
        swing.routine = StartRoutine(swing.Begin(this, bridge, turn));
    }

    // A segment pooled mid-swing stops its swings' routines before they end.
    protected override void OnDisable()
    {
        for (int i = 0; i < swings.Count; i++) swings[i].Drop();
    }

    protected override void OnCloned(Component original)
    {
        // Two swings per bridge are made with the copy (a tap during a swing starts a second), so
        // a pooled segment swings without allocating.
        swings.Clear();
        var t = original.SceneObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var tag = t.GetChild(i).SceneObject.Tag;
            if (tag != BridgeTag && tag != SpinnerTag) continue;
            swings.Add(new BridgeSwing());
            swings.Add(new BridgeSwing());
        }
    }

    // A swing's state and its tween's setter, made once per pool slot.
    sealed class BridgeSwing
    {
        public RoutineHandle routine;
        readonly Tween tween = new();
        readonly Action<float> turnTo;
        readonly Func<bool> bridgeGone;
        readonly Action release;
        SceneObject bridge = null!;
        PlayerController? player;
        Vector3 start, end;
        // Set while the walker waits for this swing to end.
        bool holding;

        public BridgeSwing()
        {
            turnTo = TurnTo;
            bridgeGone = BridgeGone;
            release = Release;
        }

        public Tween Begin(PathController path, SceneObject bridge, int turn)
        {
            path.gameManager ??= path.Runtime.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
            this.bridge = bridge;
            // A swing whose routine was stopped some other way still counts as holding: no longer.
            if (holding && Component.Alive(player)) player!.swingsHolding--;
            holding = false;
            player = path.gameManager?.playerController;
            if (player is not null)
            {
                player.disableCheckGameOver = true;
                player.swingsHolding++;
                holding = true;
            }
            start = bridge.Transform.EulerAngles;
            end = start + new Vector3(0f, turn < 0 ? 90f : -90f, 0f);
            float time = path.gameManager?.rotateBridgeTime ?? 0f;
            return tween.Begin(path.Runtime, 0f, 1f, time, Ease.Linear, turnTo, bridgeGone, release);
        }

        void TurnTo(float f) => bridge.Transform.EulerAngles = Mathx.Lerp(start, end, f);

        bool BridgeGone() => bridge.IsDestroyed;

        // The walker may tap and fall again, at the swing's end or when the bridge was destroyed.
        void Release() => LetGo(always: true);

        // A segment that went back to the pool mid-swing (which stops the swing's routine) frees the
        // walker only when no other swing still holds it: the bridge it stands on may be turning.
        public void Drop() => LetGo(always: false);

        void LetGo(bool always)
        {
            if (!holding) return;
            holding = false;
            if (!Component.Alive(player)) return;
            player!.swingsHolding--;
            if (!always && player.swingsHolding > 0) return;
            player.touchDisable = false;
            player.disableCheckGameOver = false;
        }
    }
}
