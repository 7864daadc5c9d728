using System.Collections;
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Game;

namespace Somnia.World;

/// <summary>
/// A beam that is not fixed: a sliding plane travels to and fro until a tap freezes it where it is;
/// a rising plane waits out of place until a tap lifts (or lowers) it by ten units. The game
/// controller may act on it once it has been seen (<see cref="isVisible"/>) and the walker is near
/// (<see cref="inRange"/>).
/// </summary>
public sealed class PlaneController : Behaviour
{
    public bool isTheLastPlane;
    public bool isMove;
    public bool isTheTopXAxis;
    public bool isTheTopYAxis;
    public bool isTheTopZAxis;
    public bool movingByXAxis;
    public bool movingByYAxis;
    public bool pitFall;
    public bool isVisible;
    public bool stopMoving;

    /// <summary>Seconds per leg of sliding, and of the rise: larger is slower.</summary>
    public float planeMovingSpeed;

    /// <summary>Half a leg's length.</summary>
    public int movingAmplitude = 3;

    public bool inRange;
    public bool triggered;
    public bool singleBeam;
    public Vector3 initialVector;
    GameManager? gm;
    public CapsuleCollider? rangeTrigger;
    public int maxFluctuationRange = 6;
    public int minFluctuationRange = 3;
    public float minPlaneSpeed = 0.45f;
    public float maxPlaneSpeed = 0.65f;

    /// <summary>True while a slide or a rise is under way.</summary>
    public bool IsMoving => (slide?.IsRunning ?? false) || (rise?.IsRunning ?? false);

    RoutineHandle? slide;
    RoutineHandle? rise;

    // The direction flags as the scene set them: a continue puts them back with the position.
    bool startTopX, startTopY, startTopZ;

    /// <summary>Local height of a pit's beam after a continue: level with the path it fills.</summary>
    public const float PitRestHeight = -1.5f;

    protected override void OnEnable()
    {
        gm = Runtime.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        rangeTrigger = GetComponent<CapsuleCollider>();
        planeMovingSpeed = Runtime.Random.Range(minPlaneSpeed, maxPlaneSpeed);
        movingAmplitude = 3;
    }

    protected override void Start()
    {
        initialVector = Transform.LocalPosition;
        startTopX = isTheTopXAxis;
        startTopY = isTheTopYAxis;
        startTopZ = isTheTopZAxis;
        if (isMove)
        {
            slide?.Stop();
            slide = StartRoutine(MovePlane());
        }
    }

    protected override void OnBecameVisible() => isVisible = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerController.PlayerTag) return;
        inRange = true;
        if (gm is not null) gm.currentMover = SceneObject;
    }

    /// <summary>Raises (or lowers) a rising plane; a sliding or already raised plane stays.</summary>
    public void MovePlaneUp()
    {
        // A second tap during a rise restarts nothing: the rise under way goes on.
        if (rise?.IsRunning == true) return;
        rise = StartRoutine(MovePlaneY());
    }

    /// <summary>The slide: legs of twice the amplitude along z, alternating, until stopped.</summary>
    public IEnumerator MovePlane() => (slider ??= new Slide(this)).Begin();

    /// <summary>The rise: ten units up (or down when <see cref="isTheTopYAxis"/>), then the stop sound.</summary>
    public IEnumerator MovePlaneY() => (riser ??= new Rise(this)).Begin();

    // The slide and the rise are one reusable object each: planes are pooled with their segments,
    // so steady play makes nothing new. Starting one again restarts it.
    Slide? slider;
    Rise? riser;

    protected override void OnCloned(Component original)
    {
        // Made with the copy, not on its first slide: pooled planes then slide without allocating.
        slider = new Slide(this);
        riser = new Rise(this);
    }

    // Legs of twice the amplitude, each a tween from where the plane is, turning at each end, until
    // a stop; then its range no longer counts.
    sealed class Slide : IEnumerator
    {
        readonly PlaneController p;
        readonly Tween leg = new();
        readonly Action<float> move;
        readonly Func<bool> stopped;
        bool local, inLeg;
        Vector3 from, to;

        public Slide(PlaneController p)
        {
            this.p = p;
            move = Move;
            stopped = Stopped;
        }

        public object? Current => null;

        public Slide Begin()
        {
            // The frame is chosen once: the parent's z axis, or the world's.
            local = p.movingByXAxis;
            inLeg = false;
            return this;
        }

        public bool MoveNext()
        {
            var t = p.Transform;
            while (true)
            {
                if (!inLeg)
                {
                    if (p.stopMoving)
                    {
                        if (p.rangeTrigger is not null) p.rangeTrigger.Enabled = false;
                        return false;
                    }
                    bool towardsMinus = local ? p.isTheTopXAxis : p.isTheTopZAxis;
                    from = local ? t.LocalPosition : t.Position;
                    int d = towardsMinus ? -2 * p.movingAmplitude : 2 * p.movingAmplitude;
                    to = from + new Vector3(0f, 0f, d);
                    leg.Begin(p.Runtime, 0f, 1f, p.planeMovingSpeed, Ease.Linear, move, stopped);
                    inLeg = true;
                }
                if (leg.MoveNext()) return true;
                inLeg = false;
                if (local) p.isTheTopXAxis = !p.isTheTopXAxis;
                else p.isTheTopZAxis = !p.isTheTopZAxis;
            }
        }

        void Move(float f)
        {
            var pos = Mathx.Lerp(from, to, f);
            if (local) p.Transform.LocalPosition = pos;
            else p.Transform.Position = pos;
        }

        bool Stopped() => p.stopMoving;

        public void Reset() => throw new NotSupportedException();
    }

    // Ten units along y over the plane's moving time, cut short by a stop; then it rests and clicks.
    sealed class Rise
    {
        readonly PlaneController p;
        readonly Tween tween = new();
        readonly Action<float> lift;
        readonly Func<bool> stopped;
        readonly Action land;
        Vector3 from, to;

        public Rise(PlaneController p)
        {
            this.p = p;
            lift = Lift;
            stopped = Stopped;
            land = Land;
        }

        public Tween Begin()
        {
            // A plane that does not rise, or was stopped, has nothing to do: an empty routine.
            if (!p.movingByYAxis || p.stopMoving) return tween.Begin(p.Runtime, 0f, 0f, 0f, Ease.Linear, lift);
            from = p.Transform.LocalPosition;
            to = from + new Vector3(0f, p.isTheTopYAxis ? -10f : 10f, 0f);
            return tween.Begin(p.Runtime, 0f, 1f, p.planeMovingSpeed, Ease.Linear, lift, stopped, land);
        }

        void Lift(float f) => p.Transform.LocalPosition = Mathx.Lerp(from, to, f);

        bool Stopped() => p.stopMoving;

        void Land()
        {
            p.isTheTopYAxis = false;
            p.stopMoving = true;
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.stopBridge, true, 1f);
        }
    }

    /// <summary>
    /// Puts the plane back for a continue, at rest: no slide or rise starts again by itself. The
    /// direction flags go back with the position, or a dropper that came down would next go up.
    /// </summary>
    public void ResetPlane()
    {
        isMove = true;
        stopMoving = false;
        triggered = false;
        isTheTopXAxis = startTopX;
        isTheTopYAxis = startTopY;
        isTheTopZAxis = startTopZ;
        Transform.LocalPosition = singleBeam ? new Vector3(initialVector.X, initialVector.Y, 0f) : initialVector;
        if (movingByYAxis)
        {
            Transform.LocalPosition = pitFall ? new Vector3(initialVector.X, PitRestHeight, initialVector.Z) : initialVector;
        }
    }
}
