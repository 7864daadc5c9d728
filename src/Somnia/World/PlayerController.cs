using System.Collections;
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Game;
using Somnia.Platform.Ragdoll;
using Somnia.Presentation;
using Somnia.Progression;

namespace Somnia.World;

/// <summary>
/// The sleepwalker. Once a game has started it walks by itself in the direction of the piece under
/// its feet: each frame a downward probe attaches it to that piece, re-centres it, scores each new
/// bridge piece and applies conveyors. A tap swings every bridge. When the probe finds nothing
/// (and no bridge is swinging) it falls as a ragdoll and tells the game controller.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string PlayerTag = "Player";
    public const string RootTag = "Root";
    public const string PelvisTag = "Pelvis";
    public const string SleepParticleName = "NodlinZs_Particle";

    /// <summary>The character stands this far above the origin of the piece it is on.</summary>
    public const float StandHeight = 1.5f;

    static readonly string[] BodyParts = { "Main", "LeftFoot", "LeftHand", "RightFoot", "RightHand" };
    static readonly Vector3 ProbeLift = new(0f, 0.5f, 0f);
    static readonly Vector3 EdgeProbeOffset = new(-0.4f, 0.5f, 0f);
    const float ProbeLength = 2f;
    const float ReturnProbeLength = 3f;

    /// <summary>Raised once per fall.</summary>
    public static event Action? PlayerFall
    {
        add => playerFallHandlers.Add(value);
        remove => playerFallHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action> playerFallHandlers = new();

    public GameManager? gameManager;
    public CameraController? cameraController;
    public SceneObject? playerMesh;
    public Transform? cameraTarget;
    public BoxCollider? playerCol;
    public Inertia? inertiaIK;
    public RagdollUtility? ragdollUtil;
    public SceneObject? root;
    public RigidBody? pelvis;
    public SceneObject? sleepParticle;
    readonly Vector3 originalRotation = Vector3.Zero;
    public Vector3 movingDirection = Vector3.UnitX;
    public bool isRunning;
    public bool touchDisable;
    public bool disableCheckGameOver;
    // Bridge swings under way that hold the two flags above (see PathController).
    internal int swingsHolding;
    public float speed = 4f;
    float startSpeed;
    public SceneObject? currentPlatform;
    SceneObject? previousPlane;
    SceneObject? previousBridge;
    public AnimationController? anim;
    public AudioSource? audioSrc;
    (Vector3 Origin, Vector3 Direction) rayCheckObject;
    RaycastHit hit;
    bool isFixingPosition;
    RoutineHandle? fallingCoroutine;
    public bool playerFell;

    /// <summary>Show the probes. There is no scene view to draw lines in, so each probe becomes a `probe` line of the trace.</summary>
    public bool debugDrawRay;

    bool walkingShown;
    bool putBack;
    double holdUntil = double.NegativeInfinity;
    readonly SceneObject?[] bodyParts = new SceneObject?[BodyParts.Length];

    /// <summary>The last ground probe: where it started and which way it looked.</summary>
    public (Vector3 Origin, Vector3 Direction) LastProbe => rayCheckObject;

    /// <summary>The normal walking speed, restored on every plane.</summary>
    public float StartSpeed => startSpeed;

    /// <summary>The plane the walker stood on last (where a continue puts it back).</summary>
    public SceneObject? PreviousPlane => previousPlane;

    /// <summary>The bridge or spinner the walker reached last.</summary>
    public SceneObject? PreviousBridge => previousBridge;

    /// <summary>True while a re-centring runs.</summary>
    public bool IsFixingPosition => isFixingPosition;

    /// <summary>The character clone dressing the walker.</summary>
    public SceneObject? CharacterClone { get; private set; }

    protected override void OnEnable()
    {
        GameManager.NewGameEvent += GameManager_NewGameEvent;
    }

    protected override void OnDisable()
    {
        GameManager.NewGameEvent -= GameManager_NewGameEvent;
    }

    protected override void Start()
    {
        var sounds = SoundManager.Instance;
        if (Alive(sounds)) sounds.CallLater(nameof(SoundManager.FindCharacterClassAndSetSound), 0.5f);
        startSpeed = speed;
        var mesh = playerMesh;
        for (int i = 0; i < BodyParts.Length; i++)
            bodyParts[i] = mesh?.Transform.Find(BodyParts[i])?.SceneObject;
        playerCol = GetComponent<BoxCollider>();
        Dress();
        anim = mesh?.GetComponentInChildren<AnimationController>();
        movingDirection = Vector3.UnitX;
        previousPlane = null;
        previousBridge = null;
        audioSrc = Runtime.FindWithTag(RootTag)?.GetComponent<AudioSource>();
        inertiaIK = SceneObject.GetComponentInChildren<Inertia>();
        ragdollUtil = SceneObject.GetComponentInChildren<RagdollUtility>();
        pelvis = Runtime.FindWithTag(PelvisTag)?.GetComponent<RigidBody>();
        root = Runtime.FindWithTag(RootTag);
        sleepParticle = Runtime.FindByName(SleepParticleName);
    }

    /// <summary>Wears the chosen character: its clone comes along, its meshes and material go on the body.</summary>
    void Dress()
    {
        var manager = CharacterManager.Instance;
        if (!Alive(manager) || !SceneObject.Alive(playerMesh)) return;
        var template = manager.CurrentCharacter;
        if (template is null || template.IsDestroyed) return;
        var clone = Runtime.Clone(template, Vector3.Zero, Mathx.Euler(originalRotation));
        clone.Transform.SetParent(playerMesh.Transform, true);
        CharacterClone = clone;

        var mainPart = template.Transform.Find("Main")?.SceneObject.GetComponent<MeshRenderer>();
        var material = mainPart?.SharedMaterial;
        for (int i = 0; i < BodyParts.Length; i++)
        {
            var target = bodyParts[i]?.GetComponent<MeshRenderer>();
            if (target is null) continue;
            var source = template.Transform.Find(BodyParts[i])?.SceneObject.GetComponent<MeshRenderer>();
            if (source?.Mesh is not null) target.Mesh = source.Mesh;
            if (material is not null) target.SharedMaterial = material;
        }
        // The body parts now show the character; the clone itself only carries its record (and fall cry).
        var renderers = new List<MeshRenderer>();
        clone.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = false;
    }

    public void GameManager_NewGameEvent(GameEvent e)
    {
        if (e != GameEvent.Start || isRunning) return;
        isRunning = true;
        // Resumed after a continue: a moment to take in the path before it moves on.
        if (putBack) holdUntil = Runtime.Time + resumeGrace;
        putBack = false;
    }

    /// <summary>True while the walker stands out the moment after a continue's resume.</summary>
    public bool IsHolding => isRunning && Runtime.Time < holdUntil;

    protected override void Update()
    {
        bool holding = IsHolding;
        bool walking = isRunning && !holding;
        if (walking != walkingShown)
        {
            walkingShown = walking;
            anim?.SetBool("Walking", walking);
        }
        if (!isRunning || (gameManager?.gameOver ?? false)) return;
        if (holding)
        {
            // Standing still, but taps already count: the first may be needed soon after.
            HandleTap();
            return;
        }
        var physics = Runtime.Physics;

        // Ground probe: what is under the feet decides attachment, direction and speed.
        var origin = Transform.Position + ProbeLift;
        rayCheckObject = (origin, -Vector3.UnitY);
        bool onPlane = false;
        bool found = physics.Raycast(origin, -Vector3.UnitY, out hit, ProbeLength);
        if (debugDrawRay) TraceProbe("ground", origin, found);
        if (found)
        {
            var piece = hit.Collider.SceneObject;
            if (piece.Tag == PathController.BridgeTag)
            {
                if (!ReferenceEquals(piece, previousBridge))
                {
                    var path = piece.GetComponentInParent<PathController>();
                    if (path is not null && path.isConveyer) speed = path.conveyerForward ? speed * 2f : speed * 0.5f;
                    ScoreManager.Instance?.AddScore(1);
                    AttachTo(piece);
                    previousBridge = piece;
                    FixedRotation();
                }
                movingDirection = piece.Transform.Right;
            }
            else if (piece.Tag == PathController.SpinnerTag)
            {
                if (!ReferenceEquals(piece, previousBridge))
                {
                    ScoreManager.Instance?.AddScore(1);
                    AttachTo(piece);
                    previousBridge = piece;
                }
                movingDirection = Transform.Right;
            }
            else
            {
                speed = startSpeed;
                if (!ReferenceEquals(piece, previousPlane))
                {
                    previousPlane = piece;
                    Transform.SetParent(piece.Transform, true);
                    movingDirection = piece.Transform.Right;
                    Recentre();
                    FixedRotation();
                }
                onPlane = true;
            }
        }

        // Fall check: only the second probe decides, and never while a bridge swings.
        var second = Transform.Position + ProbeLift;
        bool ground = physics.Raycast(second, -Vector3.UnitY, out hit, ProbeLength);
        if (debugDrawRay) TraceProbe("fall", second, ground);
        if (!ground && !disableCheckGameOver) Fall();

        HandleTap();

        float effective = onPlane && isFixingPosition ? speed * 0.5f : speed;
        Transform.Position += movingDirection * effective * DeltaTime;
    }

    void HandleTap()
    {
        if (!(gameManager?.TapPressedThisFrame ?? Runtime.Input.PrimaryPressed) || touchDisable) return;
        var sounds = SoundManager.Instance;
        sounds?.PlaySound(sounds.rotateBridge, true, 1f);
        touchDisable = true;
        if (gameManager is not null) gameManager.RotateAllBridge();
        else touchDisable = false;
    }

    void TraceProbe(string kind, Vector3 from, bool found)
    {
        var w = Runtime.Trace.Begin("probe");
        if (w is null) return;
        w.WriteString("probe", kind);
        w.WriteNumber("x", from.X);
        w.WriteNumber("y", from.Y);
        w.WriteNumber("z", from.Z);
        w.WriteNumber("length", ProbeLength);
        if (found) w.WriteString("hit", hit.Collider.SceneObject.Name);
        Runtime.Trace.End();
    }

    void AttachTo(SceneObject piece)
    {
        Transform.SetParent(piece.Transform, true);
        Recentre();
    }

    void Recentre()
    {
        float z = Transform.LocalPosition.Z;
        var g = FixedPosition(MathF.Abs(z) / speed, z, 0f);
        centring = StartRoutine(g);
    }

    void Fall()
    {
        isRunning = false;
        anim?.SetBool("Dead", true);
        if (playerCol is not null) playerCol.Enabled = false;
        Runtime.Trace.Event("PlayerFall", "");
        playerFallHandlers.Of(Runtime)?.Invoke();
        playerFell = true;
        Transform.SetParent(null, true);
        fallingCoroutine = StartRoutine(PlayerFalling());
        if (inertiaIK is not null) inertiaIK.Enabled = false;
        if (ragdollUtil is not null)
        {
            ragdollUtil.applyIkOnRagdoll = false;
            ragdollUtil.EnableRagdoll();
        }
    }

    /// <summary>Glides the walker onto the centre line of its piece, at standing height.</summary>
    public IEnumerator FixedPosition(float time, float startZ, float endZ)
    {
        // One glide object serves every step (steady play allocates nothing); a new glide replaces
        // one still under way.
        centring.Stop();
        glide ??= new Glide(this);
        return glide.Begin(time, startZ, endZ);
    }

    Glide? glide;
    RoutineHandle centring;

    protected override void OnCloned(Component original)
    {
        glide = null;
        centring = default;
    }

    // The local z eased to the centre line over the glide's time, at standing height throughout.
    sealed class Glide
    {
        readonly PlayerController p;
        readonly Tween tween = new();
        readonly Action<float> slide;
        readonly Action centred;

        public Glide(PlayerController p)
        {
            this.p = p;
            slide = Slide;
            centred = Centred;
        }

        public Tween Begin(float time, float startZ, float endZ)
        {
            p.isFixingPosition = true;
            if (!(time > 0f))
            {
                // Already centred: stand at the piece's height at once, or a step up would be missed.
                var lp0 = p.Transform.LocalPosition;
                p.Transform.LocalPosition = new Vector3(lp0.X, StandHeight, endZ);
                p.isFixingPosition = false;
                return tween.Begin(p.Runtime, endZ, endZ, 0f, Ease.Linear, slide);
            }
            return tween.Begin(p.Runtime, startZ, endZ, time, Ease.Linear, slide, done: centred);
        }

        void Slide(float z)
        {
            var tr = p.Transform;
            var lp = tr.LocalPosition;
            tr.LocalPosition = new Vector3(lp.X, StandHeight, z);
        }

        void Centred() => p.isFixingPosition = false;
    }

    /// <summary>Faces along the parent's axes: local yaw 0.</summary>
    public void FixedRotation()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, 0f, e.Z);
    }

    /// <summary>The fall: drifts on at half speed until even the edge probe finds nothing, then goes quiet.</summary>
    public IEnumerator PlayerFalling()
    {
        var physics = Runtime.Physics;
        while (true)
        {
            Transform.Position += movingDirection / 2f * speed * DeltaTime;
            if (physics.Raycast(Transform.Position + EdgeProbeOffset, -Vector3.UnitY, out hit, ProbeLength))
            {
                yield return null;
                continue;
            }
            if (SceneObject.Alive(sleepParticle)) sleepParticle.SetActive(false);
            if (audioSrc is not null) audioSrc.Enabled = false;
            var sounds = SoundManager.Instance;
            sounds?.PlaySound(sounds.playerFall2, true, 1f);
            yield break;
        }
    }

    /// <summary>
    /// Puts the walker back, standing, on the last plane it stood on (a continue): at the start of
    /// the plane, so the whole plane lies between the resume and whatever comes next.
    /// </summary>
    public void BackToLastPlane()
    {
        playerFell = false;
        if (fallingCoroutine?.IsRunning == true) StopRoutine(fallingCoroutine);
        fallingCoroutine = null;
        if (SceneObject.Alive(previousPlane))
        {
            var plane = previousPlane.Transform;
            Transform.SetParent(plane, true);
            movingDirection = plane.Right;
            float back = MathF.Max(0f, HalfLength(previousPlane) - BackEdgeMargin);
            Transform.Position = plane.Position + new Vector3(0f, StandHeight, 0f) - movingDirection * back;
            FixedRotation();
            cameraController?.ResetPosition();
            if (NextBridgeFacesAway(previousPlane!)) gameManager?.RotateAllBridge();
        }
        else cameraController?.ResetPosition();
        if (playerCol is not null) playerCol.Enabled = true;
        anim?.SetBool("Dead", false);
        if (ragdollUtil is not null) ragdollUtil.applyIkOnRagdoll = true;
        previousBridge = null;
        putBack = true;
    }

    /// <summary>True while the walker stands on a plane and the bridge one or two pieces on faces away: a tap is due.</summary>
    public bool NextBridgeNeedsTap()
    {
        if (!SceneObject.Alive(previousPlane) || !ReferenceEquals(Transform.Parent, previousPlane!.Transform)) return false;
        // The piece after this plane, or after the plane that follows it: early enough to react.
        return NextBridgeFacesAway(previousPlane, 1) || (PlaneAhead(previousPlane, 1) && NextBridgeFacesAway(previousPlane, 2));
    }

    bool PlaneAhead(SceneObject plane, int steps)
    {
        var p = plane.Transform.Position + movingDirection * (HalfLength(plane) * 2f * steps) + new Vector3(0f, ReturnProbeLength, 0f);
        if (!Runtime.Physics.Raycast(p, -Vector3.UnitY, out hit, ReturnProbeLength * 2f)) return false;
        var tag = hit.Collider.SceneObject.Tag;
        return tag != PathController.BridgeTag && tag != PathController.SpinnerTag;
    }

    /// <summary>How far in from a plane's back edge the continue puts the walker (clear of a bridge behind as it swings).</summary>
    public const float BackEdgeMargin = 0.5f;

    /// <summary>Seconds the walker stands after the resume of a continue before it walks on.</summary>
    public float resumeGrace = 1f;

    static float HalfLength(SceneObject piece)
    {
        var box = piece.GetComponent<BoxCollider>();
        return box is null ? 0f : box.Size.X * 0.5f;
    }

    /// <summary>
    /// The return probe: true only when the piece after <paramref name="plane"/> is a swinging
    /// bridge turned away from the way on. A moving beam out of place, a gap or a bridge already in
    /// line gives false, so the bridges ahead keep their phase.
    /// </summary>
    bool NextBridgeFacesAway(SceneObject plane, int steps = 1)
    {
        var p = plane.Transform;
        float step = HalfLength(plane) * 2f * steps;
        var ahead = p.Position + movingDirection * step + new Vector3(0f, ReturnProbeLength, 0f);
        if (!Runtime.Physics.Raycast(ahead, -Vector3.UnitY, out hit, ReturnProbeLength * 2f)) return false;
        var piece = hit.Collider.SceneObject;
        if (piece.GetComponent<PlaneController>() is not null) return false;
        var path = piece.GetComponentInParent<PathController>();
        if (path is null || !path.isRotator) return false;
        var right = piece.Transform.Right;
        float along = Vector3.Dot(Vector3.Normalize(new Vector3(right.X, 0f, right.Z)), movingDirection);
        if (piece.Tag == PathController.BridgeTag) return along < 0.7f;
        if (piece.Tag == PathController.SpinnerTag)
        {
            // A square turntable lines up in every quarter turn; a spinning beam either way along.
            var box = piece.GetComponent<BoxCollider>();
            bool square = box is not null && MathF.Abs(box.Size.X - box.Size.Z) < 1e-3f;
            return !square && MathF.Abs(along) < 0.7f;
        }
        return false;
    }
}
