/*
 * Checks how rigid bodies are integrated by stepping a headless runtime and comparing transforms
 * and velocities with values worked out by hand. Every test builds its own runtime, sets
 * velocities and settings first, steps, and then reads the result. The expected numbers rest on a
 * step of 1/60 s and on velocity being updated before position, so changing either rule breaks
 * them.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using static Somnia.Tests.Engine.Physics.PhysicsFixture;

namespace Somnia.Tests.Engine.Physics;

public class RigidBodyTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void a_body_falls_under_gravity()
    {
        using var rt = new HeadlessRuntime();
        var pelvis = rt.Create("Pelvis");
        pelvis.Transform.Position = new Vector3(1, 10, 2);
        var rb = pelvis.AddComponent<RigidBody>();

        rt.Step(60);
        // Velocity first, then position: after n steps the drop is g dt^2 n(n+1)/2.
        Near(new Vector3(0, -9.81f, 0), rb.Velocity, 1e-3f);
        // The drop is 9.81 / 3600 * 1830, about 4.987. Updating position before velocity would
        // give about 4.823, far outside the tolerance.
        Near(new Vector3(1, 10 - 9.81f * Dt * Dt * 60 * 61 / 2, 2), pelvis.Transform.Position, 1e-3f);
    }

    [Fact]
    public void ragdoll_parts_each_fall_by_their_own_velocity_not_their_parents_on_top()
    {
        using var rt = new HeadlessRuntime();
        var pelvis = rt.Create("Pelvis");
        pelvis.Transform.Position = new Vector3(0, 10, 0);
        pelvis.AddComponent<RigidBody>();
        var leg = pelvis.CreateChild("Leg");
        leg.Transform.Position = new Vector3(0.3f, 9, 0);
        // Listed before its parent on purpose: the order of the bodies must not matter.
        var legBody = leg.AddComponent<RigidBody>();
        legBody.Velocity = new Vector3(1, 0, 0);
        var pelvisBody = pelvis.GetComponent<RigidBody>()!;
        rt.Physics.Remove(pelvisBody);
        rt.Physics.Add(pelvisBody);

        rt.Step(60);
        float drop = 9.81f * Dt * Dt * 60 * 61 / 2;
        Near(new Vector3(0, 10 - drop, 0), pelvis.Transform.Position, 1e-3f);
        // One second at 1 unit/s takes x from 0.3 to 1.3. A leg that also rode along with its
        // parent would drop twice, to about -0.97 instead of 4.01.
        Near(new Vector3(1.3f, 9 - drop, 0), leg.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("no gravity")]
    [InlineData("drag")]
    [InlineData("disabled")]
    public void a_body_moves_only_as_its_settings_allow(string how)
    {
        using var rt = new HeadlessRuntime();
        var o = rt.Create("Beam");
        var rb = o.AddComponent<RigidBody>();
        rb.Velocity = new Vector3(2, 0, 0);
        switch (how)
        {
            case "kinematic": rb.IsKinematic = true; break;
            case "no gravity": rb.UseGravity = false; break;
            case "drag": rb.UseGravity = false; rb.Drag = 1f; break;
            case "disabled": rb.Enabled = false; break;
        }

        rt.Step(30);
        var p = o.Transform.Position;
        switch (how)
        {
            case "kinematic":
            case "disabled":
                Assert.Equal(Vector3.Zero, p);
                Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
                break;
            case "no gravity":
                Near(new Vector3(1, 0, 0), p);
                break;
            case "drag":
                // Drag divides the velocity by 1 + Drag * Dt each step, so k is 60/61 and 2 * k^30
                // is about 1.218. Summing the steps gives x = 2 * (1 - k^30), about 0.78, which is
                // inside the range below and short of the 1 reached without drag.
                float k = 1f / (1f + Dt);
                Near(2f * MathF.Pow(k, 30), rb.Velocity.X);
                Assert.True(p.X > 0.5f && p.X < 1f, $"x = {p.X}");
                Assert.Equal(0f, p.Y);
                break;
        }
    }

    [Fact]
    public void angular_velocity_turns_the_body_about_world_axes()
    {
        using var rt = new HeadlessRuntime();
        var child = rt.Create("Arm");
        // Pitched down a little: a world yaw must still swing it about world up.
        child.Transform.EulerAngles = new Vector3(30, 0, 0);
        var rb = child.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // A quarter turn per second, so the 60 steps end exactly 90 degrees from the start;
        // angular drag is zeroed above to keep that rate constant.
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        var before = child.Transform.Forward;

        rt.Step(60);
        var expected = Vector3.Transform(before, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Near(expected, child.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void a_falling_pelvis_drops_into_the_fall_trigger_below()
    {
        using var rt = new HeadlessRuntime();
        var fall = Box(rt, "FallTrigger", new Vector3(0, -20, 0), new Vector3(50, 2, 50), trigger: true);
        var log = fall.SceneObject.AddComponent<ContactLog>();
        var pelvis = Sphere(rt, "Pelvis", new Vector3(0, 0, 0), 0.3f);
        pelvis.SceneObject.AddComponent<RigidBody>();

        Assert.True(rt.StepUntil(() => log.lines.Count > 0, 180));
        Assert.Equal("enter Pelvis", log.lines[0]);
        // The trigger's top is at -20 + 1 = -19, so the sphere of radius 0.3 touches it with its
        // centre at -18.7. It falls about 0.32 per step by then, hence a range rather than one
        // value. The fall takes about 117 steps, within the 180 allowed.
        Assert.InRange(pelvis.Transform.Position.Y, -19.5f, -18.5f);
    }
}
