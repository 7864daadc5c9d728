using System.Collections;
using System.Numerics;
using Somnia.Audio;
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
        if (isMove) slide = StartRoutine(MovePlane());
    }

    protected override void OnBecameVisible() => isVisible = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerController.PlayerTag) return;
        inRange = true;
        if (gm is not null) gm.currentMover = SceneObject;
    }

    /// <summary>Raises (or lowers) a rising plane; a sliding or already raised plane stays.</summary>
    public void MovePlaneUp() => rise = StartRoutine(MovePlaneY());

    /// <summary>The slide: legs of twice the amplitude along z, alternating, until stopped.</summary>
    public IEnumerator MovePlane()
    {
        // The frame is chosen once: the parent's z axis, or the world's.
        bool local = movingByXAxis;
        while (true)
        {
            if (stopMoving)
            {
                if (rangeTrigger is not null) rangeTrigger.Enabled = false;
                yield break;
            }
            bool towardsMinus = local ? isTheTopXAxis : isTheTopZAxis;
            var from = local ? Transform.LocalPosition : Transform.Position;
            int d = towardsMinus ? -2 * movingAmplitude : 2 * movingAmplitude;
            var to = from + new Vector3(0f, 0f, d);
            float elapsed = 0f;
            while (elapsed < planeMovingSpeed && !stopMoving)
            {
                elapsed += DeltaTime;
                var p = Mathx.Lerp(from, to, elapsed / planeMovingSpeed);
                if (local) Transform.LocalPosition = p;
                else Transform.Position = p;
                yield return null;
            }
            if (local) isTheTopXAxis = !isTheTopXAxis;
            else isTheTopZAxis = !isTheTopZAxis;
        }
    }

    /// <summary>The rise: ten units up (or down when <see cref="isTheTopYAxis"/>), then the stop sound.</summary>
    public IEnumerator MovePlaneY()
    {
        if (!movingByYAxis || stopMoving) yield break;
        var from = Transform.LocalPosition;
        var to = from + new Vector3(0f, isTheTopYAxis ? -10f : 10f, 0f);
        float elapsed = 0f;
        while (elapsed < planeMovingSpeed && !stopMoving)
        {
            elapsed += DeltaTime;
            Transform.LocalPosition = Mathx.Lerp(from, to, elapsed / planeMovingSpeed);
            yield return null;
        }
        isTheTopYAxis = false;
        stopMoving = true;
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.stopBridge, true, 1f);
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
