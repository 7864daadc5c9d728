/*
 * Checks the ragdoll and the inertia component in a headless runtime, both ways round: what
 * happens to the body parts while the effect is active, and the exact local pose they must return
 * to when it ends. Each test builds a small hierarchy, moves the root by hand between steps so
 * that its children pick up motion, and then switches the component. The tests share no state, as
 * each creates and disposes its own runtime.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Platform.Ragdoll;

namespace Somnia.Tests.World;

public class RagdollTests
{
    [Fact]
    public void An_enabled_ragdoll_falls_with_the_speed_it_had_and_a_disabled_one_comes_back_to_its_pose()
    {
        using var rt = new HeadlessRuntime();
        var body = rt.Create("body");
        var pelvis = rt.Create("pelvis", body.Transform);
        pelvis.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var rb = pelvis.AddComponent<RigidBody>();
        var arm = rt.Create("arm", pelvis.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var anim = body.AddComponent<Somnia.Engine.Animation.AnimationController>();
        var ragdoll = body.AddComponent<RagdollUtility>();
        ragdoll.animator = anim;
        rt.Step();
        Assert.True(rb.IsKinematic);

        // Carried along at 3 units a second, then let go.
        for (int i = 0; i < 10; i++) { body.Transform.Position += new Vector3(3f / 60f, 0f, 0f); rt.Step(); }
        ragdoll.applyIkOnRagdoll = false;
        ragdoll.EnableRagdoll();
        Assert.False(anim.Enabled);
        // Each step moved the body 3/60 of a unit, so 60 steps a second make 3 units a second. The
        // pelvis never had that velocity set on it; it has to come from its movement while
        // kinematic.
        Assert.Equal(3f, rb.Velocity.X, 2);
        var start = pelvis.Transform.Position;
        rt.StepSeconds(1f);
        var fallen = pelvis.Transform.Position - start;
        // Falling from rest for one second under gravity of about 9.8 covers about 4.9 units.
        Assert.InRange(fallen.Y, -5.5f, -4.5f);
        Assert.InRange(fallen.X, 2.8f, 3.2f);

        ragdoll.DisableRagdoll();
        // No step is run after the switch, so the pose, velocity and flags have to be restored
        // inside the call itself.
        Assert.True(rb.IsKinematic);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(0f, 1f, 0f), pelvis.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), arm.Transform.LocalPosition);
        Assert.True(anim.Enabled);
        Assert.False(ragdoll.IsRagdoll);
    }

    [Fact]
    public void Inertia_lets_parts_lag_behind_a_start_and_puts_them_back_when_switched_off()
    {
        using var rt = new HeadlessRuntime();
        var body = rt.Create("body");
        var hand = rt.Create("hand", body.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
        var inertia = body.AddComponent<Inertia>();
        inertia.bodies.Add(hand.Transform);
        inertia.weight = 0.01f;
        rt.Step(3);
        for (int i = 0; i < 6; i++) { body.Transform.Position += new Vector3(0.1f * i, 0f, 0f); rt.Step(); }
        Assert.True(hand.Transform.LocalPosition.X < -1e-4f, "the hand trails the start");
        // The lag is bounded by maxOffset; the extra 1e-5 only absorbs float rounding.
        Assert.True(hand.Transform.LocalPosition.X >= -inertia.maxOffset - 1e-5f);
        inertia.Enabled = false;
        Assert.Equal(new Vector3(0f, 1f, 0.5f), hand.Transform.LocalPosition);
    }
}
