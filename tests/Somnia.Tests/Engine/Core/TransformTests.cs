/*
 * Checks the transform hierarchy and the angle helpers behind it: axis conventions, conversion to
 * and from Euler angles, reparenting, and world values that follow changes in a parent. Angles are
 * in degrees, with pitch, yaw and roll in x, y and z. Most tests compare within a small tolerance
 * through Near and NearAngles; the last one demands exact equality between two ways of reaching
 * the same world values.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Tests.Engine.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    static void NearAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            // Takes the shortest way round the circle, so 359.999 and 0 count as close and -15
            // matches 345.
            float d = MathF.Abs(Mathx.DeltaAngle(expected[i], actual[i]));
            Assert.True(d < 0.01f, $"expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void yaw_of_plus_ninety_turns_forward_into_right()
    {
        using var rt = new HeadlessRuntime();
        var o = rt.Create("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Unrotated, forward is +z and right is +x; a positive yaw carries +z to +x and therefore
        // +x to -z.
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        // pitch +90 looks down, roll +90 turns right into up
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, o.Transform.Forward);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, o.Transform.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(45, 370, -90)]
    public void euler_angles_read_back_in_range_and_compose_z_then_x_then_y(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        // Compares rotations, not numbers, because the angles may come back in another form: 370
        // has to return as something below 360.
        Assert.True(Mathx.Angle(q, Mathx.Euler(e)) < 0.01f);
        // In a quaternion product the right-hand factor is applied first, so this turns about z,
        // then x, then y.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        Assert.True(Mathx.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void world_euler_angles_set_on_a_child_of_a_rotated_parent_read_back()
    {
        using var rt = new HeadlessRuntime();
        var parent = rt.Create("parent");
        parent.Transform.EulerAngles = new Vector3(20, 70, -15);
        var child = rt.Create("child", parent.Transform);
        child.Transform.EulerAngles = new Vector3(5, 100, 30);
        NearAngles(new Vector3(5, 100, 30), child.Transform.EulerAngles);
        // The local rotation must differ from the angles given, or the setter would have ignored
        // the parent's turn.
        Assert.False(Mathx.Angle(child.Transform.LocalRotation, Mathx.Euler(5, 100, 30)) < 1f);
    }

    [Fact]
    public void set_parent_keeps_the_world_placement_under_rotated_and_scaled_parents()
    {
        using var rt = new HeadlessRuntime();
        var a = rt.Create("a");
        a.Transform.Position = new Vector3(3, 1, -2);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = rt.Create("b");
        b.Transform.Position = new Vector3(-1, 4, 7);
        b.Transform.EulerAngles = new Vector3(10, 20, 30);

        b.Transform.SetParent(a.Transform, keepWorld: true);
        Near(new Vector3(-1, 4, 7), b.Transform.Position);
        NearAngles(new Vector3(10, 20, 30), b.Transform.EulerAngles);
        Near(Vector3.One, b.Transform.LossyScale);
        // The parent's scale is 2, so a world scale of 1 needs a local scale of 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), b.Transform.LocalScale);

        // moving the parent now carries the child
        a.Transform.Position += new Vector3(1, 0, 0);
        // The parent moved by 1 along world x, and the child moves by just that, from -1 to 0; the
        // parent's turn and scale do not alter a shift of its position.
        Near(new Vector3(0, 4, 7), b.Transform.Position);

        b.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(0, 4, 7), b.Transform.Position);
        // With no parent, local and world scale are the same again, so the 0.5 has to be turned
        // back into 1.
        Near(Vector3.One, b.Transform.LocalScale);

        var c = rt.Create("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Without keepWorld the local values stay and the world placement changes, the opposite of
        // the calls above.
        c.Transform.SetParent(a.Transform, keepWorld: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(new Vector3(1, 0, 0)), c.Transform.Position);
    }

    [Fact]
    public void transform_point_and_inverse_are_inverse_and_children_follow_dirty_parents()
    {
        using var rt = new HeadlessRuntime();
        var a = rt.Create("a");
        var b = rt.Create("b", a.Transform);
        var c = rt.Create("c", b.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Without this read there would be no stored world value to go stale, and the check after
        // the turn would prove less.
        _ = c.Transform.Position; // cache
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The turn is made two levels up, so the change has to reach c through b, which was not
        // touched itself.
        Near(new Vector3(1, 0, 0), c.Transform.Position);
        var p = new Vector3(2, -3, 5);
        Near(p, c.Transform.InverseTransformPoint(c.Transform.TransformPoint(p)));
    }

    [Fact]
    public void a_transform_cannot_become_its_own_descendant()
    {
        using var rt = new HeadlessRuntime();
        var a = rt.Create("a");
        var b = rt.Create("b", a.Transform);
        // b is already a child of a, so this would close a loop in which walking up the parents
        // never ends.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void a_position_or_rotation_read_alone_is_to_the_bit_what_the_world_matrix_gives()
    {
        using var rt = new HeadlessRuntime();
        // A fixed seed gives the same sequence on each run, so a failure can be repeated.
        var rnd = new RandomSource(7);
        float R(float s) => rnd.Range(-s, s);
        // A chain turned, scaled and moved at every level, read in mixed orders after each change.
        var chain = new Transform[5];
        for (int i = 0; i < chain.Length; i++) chain[i] = rt.Create("t" + i, i == 0 ? null : chain[i - 1]).Transform;
        for (int round = 0; round < 400; round++)
        {
            // One level changes per round, in turn, so the leaf is read after changes at its own
            // level and at each level above it.
            var t = chain[round % chain.Length];
            t.LocalPosition = new Vector3(R(500f), R(500f), R(500f));
            t.LocalRotation = Mathx.Euler(R(180f), R(180f), R(180f));
            // Scales lie between 0.2 and about 3.2, which keeps them away from zero.
            t.LocalScale = new Vector3(0.2f + rnd.Range(0f, 3f), 0.2f + rnd.Range(0f, 3f), 0.2f + rnd.Range(0f, 3f));
            var leaf = chain[^1];
            // Alone first (no matrix built below the change), then against a fresh copy that builds them.
            var position = (round & 1) == 0 ? leaf.Position : default;
            var rotation = leaf.Rotation;
            // Even rounds read the position before the rotation and odd rounds after it, so
            // neither read can depend on the other having come first.
            if ((round & 1) == 1) position = leaf.Position;
            // Has the leaf's parent and local values but no world values read before, so its
            // matrix gives an independent result to compare with.
            var copy = rt.Create("copy").Transform;
            copy.SetParent(leaf.Parent, false);
            copy.CopyLocalFrom(leaf);
            var m = copy.LocalToWorld;
            // Exact on purpose: a tolerance would hide a separate calculation that rounds
            // differently from the matrix.
            Assert.Equal(m.Translation, position);
            Assert.Equal(copy.Rotation, rotation);
            Assert.Equal(leaf.LocalToWorld.Translation, leaf.Position);
            // Removed at once, so that copies do not pile up under the leaf's parent over 400
            // rounds.
            rt.DestroyNow(copy.SceneObject);
        }
    }
}
