using System.Numerics;
using Somnia.Content;
using Somnia.Engine.Animation;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Platform.Ragdoll;
using Somnia.Presentation;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>
/// The sleepwalker as the level designer sets it up: the object tagged "Player" with its box, the
/// sound root, the pelvis that falls as a ragdoll carrying the body, the five body parts the chosen
/// character dresses, the drifting "Z"s and the forward trigger that spots moving beams.
/// </summary>
internal static class WalkerBuilder
{
    /// <summary>
    /// Size of the figure against the character templates (about two units tall): large enough to
    /// read from the game camera, narrow enough to stay on a bridge.
    /// </summary>
    const float BodyScale = 1.7f;

    /// <summary>The feet rest on the top face of the piece below.</summary>
    const float FeetDrop = PlayerController.StandHeight - PieceKit.Thickness * 0.5f;

    public static PlayerController Build(SceneBuilder scene, Vector3 position, float walkSpeed)
    {
        var player = scene.Create("Player");
        player.Tag = PlayerController.PlayerTag;
        player.Transform.Position = position;

        // The walker's own box spans its figure and a little above, where the coins float.
        var box = player.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, FeetDrop + 1.7f, 0.9f);
        box.Center = new Vector3(0f, (1.7f - FeetDrop) * 0.5f, 0f);
        // Trigger contacts need a body on one side; this one never moves by physics.
        player.AddComponent<RigidBody>().IsKinematic = true;

        // Root and pelvis sit at the walker's origin (the continue puts the root back there); the
        // figure hangs below them with its feet on the beam.
        var root = scene.Create("Root", player);
        root.Tag = PlayerController.RootTag;
        root.AddComponent<AudioSource>();

        var pelvis = scene.Create("Pelvis", root);
        pelvis.Tag = PlayerController.PelvisTag;
        var pelvisBody = pelvis.AddComponent<RigidBody>();
        pelvisBody.IsKinematic = true;
        pelvisBody.AngularDrag = 0.3f;
        // The fall volume below the path knows the falling body by this; probes skip triggers.
        var pelvisTrigger = pelvis.AddComponent<SphereCollider>();
        pelvisTrigger.IsTrigger = true;
        pelvisTrigger.Radius = 0.35f;

        // The figure faces its local +z; the walker walks along its local +x.
        var mesh = scene.Create("playerMesh", pelvis);
        mesh.Transform.LocalPosition = new Vector3(0f, -FeetDrop, 0f);
        mesh.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        mesh.Transform.LocalScale = new Vector3(BodyScale);
        var material = new Material(ShaderKinds.Lit) { Name = "Pyjamas", Color = Color.White };
        Part(scene, mesh, "Main", PyjamaMeshes.MainPosition, PyjamaMeshes.MainScale, Mesh.Capsule, material);
        Part(scene, mesh, "LeftFoot", PyjamaMeshes.LeftFootPosition, PyjamaMeshes.FootScale, Mesh.Sphere, material);
        Part(scene, mesh, "LeftHand", PyjamaMeshes.LeftHandPosition, PyjamaMeshes.HandScale, Mesh.Sphere, material);
        Part(scene, mesh, "RightFoot", PyjamaMeshes.RightFootPosition, PyjamaMeshes.FootScale, Mesh.Sphere, material);
        Part(scene, mesh, "RightHand", PyjamaMeshes.RightHandPosition, PyjamaMeshes.HandScale, Mesh.Sphere, material);
        var anim = mesh.AddComponent<AnimationController>();
        BuildAnimation(anim);
        mesh.AddComponent<Footsteps>();

        var target = scene.Create("cameraTarget", player);

        var particle = scene.Create(PlayerController.SleepParticleName, player);
        particle.Transform.LocalPosition = new Vector3(0f, 1.9f * BodyScale - FeetDrop + 0.3f, 0.2f);
        var zs = particle.AddComponent<ParticleEmitter>();
        zs.Glyph = "Z";
        zs.Rate = 1.1f;
        zs.Lifetime = 2.6f;
        zs.Speed = 0.55f;
        zs.Size = 0.35f;
        zs.SizeGrowth = 0.25f;
        zs.Spread = 0.35f;
        zs.Color = new Color(0.86f, 0.84f, 1f, 0.9f);
        zs.MaxParticles = 8;

        // Reaches a little ahead, so a moving beam is known before the walker comes into its range.
        var detector = scene.Create("PlatformDetector", player);
        detector.Transform.LocalPosition = new Vector3(2.4f, 0f, 0f);
        var trigger = detector.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.4f, 3f, 1.6f);
        var platform = detector.AddComponent<PlatformDetector>();

        var ragdoll = player.AddComponent<RagdollUtility>();
        ragdoll.bodies.Add(pelvisBody);
        ragdoll.animator = anim;
        var inertia = player.AddComponent<Inertia>();
        inertia.bodies.Add(mesh.Transform.Find("LeftHand")!);
        inertia.bodies.Add(mesh.Transform.Find("RightHand")!);
        inertia.weight = 0.004f;
        inertia.maxOffset = 0.08f;

        player.AddComponent<StepSmoother>().body = mesh.Transform;
        player.AddComponent<FadeToMe>();

        var pc = player.AddComponent<PlayerController>();
        pc.playerMesh = mesh;
        pc.cameraTarget = target.Transform;
        pc.speed = walkSpeed;
        platform.pc = pc;
        return pc;
    }

    static void Part(SceneBuilder scene, SceneObject mesh, string name, Vector3 position, Vector3 scale, Mesh shape, Material material)
    {
        var part = scene.Create(name, mesh);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = shape;
        r.SharedMaterial = material;
    }

    /// <summary>Standing, a shuffling walk with arms held out, and the slump of a fall ("Dead").</summary>
    static void BuildAnimation(AnimationController anim)
    {
        anim.AddBool("Dead");
        anim.AddBool("Walking");

        var idle = new AnimationClip("Idle", 2.4f, loop: true);
        idle.AddTrack("Main", TrackProperty.Scale)
            .Key(0f, new Vector3(0.9f)).Key(1.2f, new Vector3(0.9f, 0.93f, 0.9f), Ease.InOutSine).Key(2.4f, new Vector3(0.9f), Ease.InOutSine);
        idle.AddTrack("Main", TrackProperty.Rotation)
            .Key(0f, Vector3.Zero).Key(2.4f, Vector3.Zero);

        const float cycle = 0.7f;
        var walk = new AnimationClip("Walk", cycle, loop: true);
        var lf = PyjamaMeshes.LeftFootPosition;
        var rf = PyjamaMeshes.RightFootPosition;
        var stride = new Vector3(0f, 0f, 0.22f);
        var lift = new Vector3(0f, 0.08f, 0f);
        walk.AddTrack("LeftFoot", TrackProperty.Position)
            .Key(0f, lf + stride).Key(cycle * 0.25f, lf + lift, Ease.InOutSine).Key(cycle * 0.5f, lf - stride, Ease.InOutSine)
            .Key(cycle, lf + stride, Ease.InOutSine);
        walk.AddTrack("RightFoot", TrackProperty.Position)
            .Key(0f, rf - stride).Key(cycle * 0.5f, rf + stride, Ease.InOutSine).Key(cycle * 0.75f, rf + lift, Ease.InOutSine)
            .Key(cycle, rf - stride, Ease.InOutSine);
        walk.AddTrack("Main", TrackProperty.Rotation)
            .Key(0f, new Vector3(6f, 0f, -3f)).Key(cycle * 0.5f, new Vector3(6f, 0f, 3f), Ease.InOutSine).Key(cycle, new Vector3(6f, 0f, -3f), Ease.InOutSine);
        walk.AddTrack("Main", TrackProperty.Scale)
            .Key(0f, new Vector3(0.9f)).Key(cycle, new Vector3(0.9f));
        // Each foot comes down after its lift: the left at half the cycle, the right at its end.
        walk.AddEvent(cycle * 0.5f, nameof(Footsteps.Footstep));
        walk.AddEvent(cycle, nameof(Footsteps.Footstep));

        var dead = new AnimationClip("Dead", 0.45f);
        dead.AddTrack("Main", TrackProperty.Rotation)
            .Key(0f, new Vector3(6f, 0f, 0f)).Key(0.45f, new Vector3(70f, 0f, 12f), Ease.OutQuad);

        anim.AddState("Idle", idle);
        anim.AddState("Walk", walk);
        anim.AddState("Dead", dead);
        anim.AddAnyStateTransition("Dead").When("Dead");
        anim.AddTransition("Dead", "Idle").When("Dead", ConditionMode.IfNot);
        anim.AddTransition("Idle", "Walk").When("Walking");
        anim.AddTransition("Walk", "Idle").When("Walking", ConditionMode.IfNot);
    }
}
