/*
 * Moves colliders about by their transforms, steps a headless runtime and reads which enter and
 * exit lines the ContactLog components gathered. Walker builds the usual moving side: a rigid body
 * on a root whose child "Feet" carries the box, so that contacts have to find their body through
 * the parent chain. Make builds the shapes for the overlap table. A moved transform counts for
 * contacts at the next Step, so the tests step between a change and its assertion. The logs are
 * cumulative, which is why later assertions repeat the earlier lines.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using static Somnia.Tests.Engine.Physics.PhysicsFixture;

namespace Somnia.Tests.Engine.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Ten units behind the origin, where the triggers of these tests stand, so a step taken here
    /// begins no contact with them.
    /// </summary>
    static readonly Vector3 Away = new(0, 0, -10);

    /// <summary>A walker: a rigid body on the root, its box collider on a child, a log on each.</summary>
    static (SceneObject Root, BoxCollider Feet) Walker(Runtime rt, Vector3 at)
    {
        var root = rt.Create("Walker");
        root.Transform.Position = at;
        Still(root);
        // The box is built at the root's own position and hung under it afterwards. The tests then
        // move the root and count on the box standing exactly where the root does, so the
        // parenting must keep the box's world place.
        var feet = Box(rt, "Feet", at, new Vector3(0.5f, 0.5f, 0.5f));
        feet.Transform.SetParent(root.Transform);
        return (root, feet);
    }

    [Fact]
    public void a_body_entering_a_trigger_tells_both_sides_once_and_again_when_it_leaves()
    {
        using var rt = new HeadlessRuntime();
        var coin = Box(rt, "Coin", Vector3.Zero, Vector3.One, trigger: true);
        var coinLog = coin.SceneObject.AddComponent<ContactLog>();
        var (walker, feet) = Walker(rt, Away);
        var walkerLog = walker.AddComponent<ContactLog>();
        var feetLog = feet.SceneObject.AddComponent<ContactLog>();

        // A step while still apart shows that the later enter comes from the move and not from
        // start-up.
        rt.Step();
        Assert.Empty(coinLog.lines);

        // The coin reaches 0.5 from its centre and the feet 0.25, so they overlap while the
        // distance along x is below 0.75: 0.7 is just inside and 0.8, further down, just outside.
        // The move on to 0.2 and three more steps stay inside and must add no second enter.
        walker.Transform.Position = new Vector3(0.7f, 0, 0);
        rt.Step();
        walker.Transform.Position = new Vector3(0.2f, 0, 0);
        rt.Step(3);
        Assert.Equal(new[] { "enter Feet" }, coinLog.lines);
        Assert.Equal(new[] { "enter Coin" }, feetLog.lines);
        // The body's own object hears about its child collider's contacts too.
        Assert.Equal(new[] { "enter Coin" }, walkerLog.lines);
        // Three logs have heard of it, but the count is of collider pairs, and there is one.
        Assert.Equal(1, rt.Physics.ContactCount);

        walker.Transform.Position = new Vector3(0.8f, 0, 0);
        rt.Step();
        Assert.Equal(new[] { "enter Feet", "exit Feet" }, coinLog.lines);
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, feetLog.lines);
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, walkerLog.lines);
        Assert.Equal(0, rt.Physics.ContactCount);
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, false)]
    public void a_contact_needs_a_trigger_and_a_rigid_body_on_at_least_one_side(
        bool bodyOnTrigger, bool bodyOnOther, bool isTrigger, bool expected)
    {
        using var rt = new HeadlessRuntime();
        // The zone is a trigger or a solid box as the row says, and the ball is never a trigger.
        // The last row therefore has bodies on both sides and still expects silence, while the
        // fourth has a trigger and no body.
        var zone = Box(rt, "Zone", Vector3.Zero, Vector3.One, trigger: isTrigger);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var other = Sphere(rt, "Ball", Away, 0.5f);
        if (bodyOnTrigger) Still(zone.SceneObject);
        if (bodyOnOther) Still(other.SceneObject);

        rt.Step();
        // The ball's centre lands on an edge of the zone, half a unit from its centre on x and y,
        // so the shapes overlap well in each row and only the flags decide the outcome.
        other.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        rt.Step();
        Assert.Equal(expected ? new[] { "enter Ball" } : Array.Empty<string>(), log.lines);
    }

    [Fact]
    public void a_trigger_moved_onto_a_resting_body_is_found()
    {
        using var rt = new HeadlessRuntime();
        var (walker, _) = Walker(rt, Vector3.Zero);
        var log = walker.AddComponent<ContactLog>();
        // The gate has no body of its own and starts 30 units off. The walker never moves after
        // this, so the contact can be found only if a moved trigger is looked at as well as a
        // moved body.
        var gate = Box(rt, "Gate", new Vector3(30, 0, 0), Vector3.One, trigger: true);
        rt.Step(2);
        Assert.Empty(log.lines);

        gate.Transform.Position = new Vector3(0.3f, 0, 0);
        rt.Step();
        Assert.Equal(new[] { "enter Gate" }, log.lines);
    }

    [Fact]
    public void a_collider_hung_under_a_body_makes_contacts_and_stops_when_taken_off()
    {
        using var rt = new HeadlessRuntime();
        var coin = Box(rt, "Coin", Vector3.Zero, Vector3.One, trigger: true);
        var coinLog = coin.SceneObject.AddComponent<ContactLog>();
        // The walker stands 20 units away along z, so its own feet stay out of the coin and the
        // hand alone can write to the log.
        var (walker, _) = Walker(rt, new Vector3(0, 0, 20));
        // Overlapping from the start, but no body anywhere above it: nothing to tell.
        var hand = Box(rt, "Hand", new Vector3(0.2f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        rt.Step(2);
        Assert.Empty(coinLog.lines);

        // Hung under the walker where it is: the walker's body carries it now.
        hand.Transform.SetParent(walker.Transform, true);
        // Nothing has moved in the world: the contact begins because the hand now has a body above
        // it.
        rt.Step();
        Assert.Equal(new[] { "enter Hand" }, coinLog.lines);
        rt.Step(3);
        Assert.Equal(1, rt.Physics.ContactCount);

        // Let go where it is, the hand still overlaps the coin. Losing its body ends the contact,
        // and this way of ending it does report an exit, unlike disabling or destroying a side.
        hand.Transform.SetParent(null, true);
        rt.Step();
        Assert.Equal(new[] { "enter Hand", "exit Hand" }, coinLog.lines);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("deactivate walker")]
    [InlineData("destroy object")]
    [InlineData("disable trigger")]
    public void taking_a_side_out_of_play_drops_the_contact_without_an_exit(string how)
    {
        using var rt = new HeadlessRuntime();
        var coin = Box(rt, "Coin", Vector3.Zero, Vector3.One, trigger: true);
        var coinLog = coin.SceneObject.AddComponent<ContactLog>();
        // The walker starts at 0.2, inside the coin's reach of 0.75, so the first step makes the
        // contact that the switch below then breaks.
        var (walker, feet) = Walker(rt, new Vector3(0.2f, 0, 0));
        var walkerLog = walker.AddComponent<ContactLog>();
        rt.Step();
        Assert.Equal(new[] { "enter Feet" }, coinLog.lines);

        switch (how)
        {
            case "disable collider": feet.Enabled = false; break;
            case "deactivate object": feet.SceneObject.SetActive(false); break;
            // Switching the root off takes the body, the feet under it and the walker's log out of
            // play together.
            case "deactivate walker": walker.SetActive(false); break;
            case "destroy object": rt.DestroyNow(feet.SceneObject); break;
            case "disable trigger": coin.Enabled = false; break;
        }
        rt.Step(2);
        // Moving off after the side went out of play would bring out a late exit if the old
        // contact were still remembered.
        walker.Transform.Position = Away;
        rt.Step(2);
        Assert.Equal(new[] { "enter Feet" }, coinLog.lines);
        Assert.Equal(new[] { "enter Coin" }, walkerLog.lines);
        Assert.Equal(0, rt.Physics.ContactCount);

        // The destroyed feet cannot be switched on again, so this case ends here.
        if (how == "destroy object") return;
        // Back in play while overlapping: a fresh contact begins.
        walker.Transform.Position = new Vector3(0.2f, 0, 0);
        switch (how)
        {
            case "disable collider": feet.Enabled = true; break;
            case "deactivate object": feet.SceneObject.SetActive(true); break;
            case "deactivate walker": walker.SetActive(true); break;
            case "disable trigger": coin.Enabled = true; break;
        }
        rt.Step();
        Assert.Equal(new[] { "enter Feet", "enter Feet" }, coinLog.lines);
        Assert.Equal(new[] { "enter Coin", "enter Coin" }, walkerLog.lines);
    }

    [Fact]
    public void a_coin_that_switches_its_collider_off_on_contact_is_collected_once()
    {
        using var rt = new HeadlessRuntime();
        var coin = Box(rt, "Coin", Vector3.Zero, Vector3.One, trigger: true);
        var coinLog = coin.SceneObject.AddComponent<ContactLog>();
        // The coin goes out of play inside its own callback, while the other walker's contact from
        // the same step may still be waiting to be told.
        coinLog.onEnter = _ => coin.Enabled = false;
        // Two walkers reach the coin in the same frame.
        var (first, _) = Walker(rt, new Vector3(0.3f, 0, 0));
        var (second, _) = Walker(rt, new Vector3(-0.3f, 0, 0));
        var firstLog = first.AddComponent<ContactLog>();
        var secondLog = second.AddComponent<ContactLog>();

        rt.Step(3);
        Assert.Single(coinLog.lines);
        // Which walker gets there first is left open, so the two logs are summed: one walker hears
        // the enter and the other hears nothing.
        Assert.Equal(1, firstLog.lines.Count + secondLog.lines.Count);
        // Neither walker may bring an exit to the coin's log, since its contact was dropped when
        // the collider went off.
        first.Transform.Position = second.Transform.Position = Away;
        rt.Step();
        Assert.Single(coinLog.lines);
    }

    [Fact]
    public void colliders_of_one_body_never_touch_each_other()
    {
        using var rt = new HeadlessRuntime();
        var (walker, _) = Walker(rt, Vector3.Zero);
        // A trigger of radius 1 around the feet, with a body above both: by the other rules this
        // pair would be a contact, and the shared body alone rules it out.
        var sensor = Sphere(rt, "Sensor", Vector3.Zero, 1f, trigger: true);
        sensor.Transform.SetParent(walker.Transform);
        var log = walker.AddComponent<ContactLog>();
        rt.Step(2);
        Assert.Empty(log.lines);
    }

    // Shape pairs placed just inside and just outside touching; the bounds overlap in every case.
    [Theory]
    [InlineData("box", "box45y", 0.8f, 0, 0.8f, true)]
    [InlineData("box", "box45y", 0.9f, 0, 0.9f, false)]
    [InlineData("box", "sphere", 0.8f, 0.8f, 0, true)]
    [InlineData("box", "sphere", 0.9f, 0.9f, 0, false)]
    [InlineData("box", "capsuleX", 0, 0.65f, 0.65f, true)]
    [InlineData("box", "capsuleX", 0, 0.7f, 0.7f, false)]
    [InlineData("box45y", "capsuleY", 0.5f, 0, 0.5f, true)]
    [InlineData("box45y", "capsuleY", 0.56f, 0, 0.56f, false)]
    [InlineData("capsuleX", "capsuleY", 1.57f, 1.57f, 0, true)]
    [InlineData("capsuleX", "capsuleY", 1.62f, 1.62f, 0, false)]
    [InlineData("capsuleY", "sphere", 0.5f, 1.75f, 0, true)]
    [InlineData("capsuleY", "sphere", 0.56f, 1.81f, 0, false)]
    [InlineData("sphere", "sphere", 0.7f, 0.7f, 0, true)]
    [InlineData("sphere", "sphere", 0.72f, 0.72f, 0, false)]
    public void overlap_follows_the_true_shapes(string triggerShape, string bodyShape, float x, float y, float z, bool expected)
    {
        // For the first pair, the turned box shows a face to the diagonal and reaches 0.5 along
        // it, the upright one reaches its edge at 0.707, together 1.207. Centres at (0.8, 0, 0.8)
        // are 1.131 apart and touch; at 0.9 they are 1.273 apart and do not. For crossed capsules,
        // 3 long with radius 0.25, the core segment ends 1.25 from the centre: at 1.57 the ends
        // are 0.32 apart on both axes, 0.453 in all, under the radii's 0.5.
        using var rt = new HeadlessRuntime();
        var trigger = Make(rt, "Trigger", triggerShape, Vector3.Zero);
        trigger.IsTrigger = true;
        var log = trigger.SceneObject.AddComponent<ContactLog>();
        var body = Make(rt, "Body", bodyShape, new Vector3(x, y, z));
        Still(body.SceneObject);
        // Keeps the rows honest: with overlapping bounds, a false result has to come from the
        // exact shape test and not from the coarse one.
        Assert.True(trigger.Bounds.Intersects(body.Bounds));

        rt.Step();
        Assert.Equal(expected, log.lines.Count == 1);
    }

    // Two unit cubes, one rolled and one pitched 45 degrees, stacked edge on edge: they touch at a
    // height of sqrt(2), and above it only the cross product of the two edges separates them.
    // The whole pair is turned so that no world axis lines up with anything.
    [Theory]
    [InlineData(1.38f, true)]
    [InlineData(1.45f, false)]
    public void boxes_meeting_edge_on_edge_are_told_apart_by_the_edge_axes(float height, bool expected)
    {
        using var rt = new HeadlessRuntime();
        var turn = Euler(new Vector3(20, 30, 10));
        var lower = Box(rt, "Lower", Vector3.Zero, Vector3.One, trigger: true);
        // The right-hand rotation applies first, so the cube is rolled in its own frame and then
        // turned with the pair. The upper cube's place and rotation take the same turn, which
        // leaves the two as they stood to each other.
        lower.Transform.Rotation = turn * Euler(new Vector3(0, 0, 45));
        var log = lower.SceneObject.AddComponent<ContactLog>();
        var upper = Box(rt, "Upper", Vector3.Transform(new Vector3(0, height, 0), turn), Vector3.One);
        upper.Transform.Rotation = turn * Euler(new Vector3(45, 0, 0));
        Still(upper.SceneObject);
        // At height 1.45 a face normal of the lower cube sees the centres 1.025 apart against a
        // combined reach of 0.5 + 0.854, so neither the bounds nor that axis parts them. The edge
        // axis does: 0.707 + 0.707 is 1.414.
        Assert.True(lower.Bounds.Intersects(upper.Bounds));

        rt.Step();
        Assert.Equal(expected, log.lines.Count == 1);
    }

    /// <summary>Unit boxes (some turned 45 degrees), spheres of radius 0.5, capsules 3 long with radius 0.25.</summary>
    static Collider Make(Runtime rt, string name, string shape, Vector3 at)
    {
        // A name without a case, "box" among them, gives an upright unit box. The capsule length
        // of 3 includes the round caps.
        switch (shape)
        {
            case "sphere": return Sphere(rt, name, at, 0.5f);
            case "capsuleX": return Capsule(rt, name, at, CapsuleAxis.X, 3f, 0.25f);
            case "capsuleY": return Capsule(rt, name, at, CapsuleAxis.Y, 3f, 0.25f);
            case "capsuleZ": return Capsule(rt, name, at, CapsuleAxis.Z, 3f, 0.25f);
            case "box45y": return Box(rt, name, at, Vector3.One, new Vector3(0, 45, 0));
            default: return Box(rt, name, at, Vector3.One);
        }
    }

    [Fact]
    public void a_body_crossing_a_large_scene_meets_every_trigger_on_its_way()
    {
        using var rt = new HeadlessRuntime();
        // 400 coins three units apart, far wider than a broad-phase cell, and one huge fall zone.
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
                Box(rt, "Coin", new Vector3(3 * i, 0, 3 * j), Vector3.One, trigger: true);
        // Centred at y = -50 and 101 tall, the zone has its top at 0.5, so the ball at y = 0 is
        // inside it for the whole run.
        Box(rt, "FallZone", new Vector3(0, -50, 0), new Vector3(2000, 101, 2000), trigger: true);
        var ball = Sphere(rt, "Ball", new Vector3(-5, 0, 0), 0.2f);
        Still(ball.SceneObject);
        var log = ball.SceneObject.AddComponent<ContactLog>();

        // Ball and coin overlap within 0.7 of a coin's centre, a span of 1.4, so half-unit steps
        // cannot jump over a coin, and the 1.6 between spans lets one contact end before the next
        // begins.
        for (float x = -5; x <= 100; x += 0.5f)
        {
            ball.Transform.Position = new Vector3(x, 0, 0);
            rt.Step();
        }
        // The ball runs along the row at z = 0, which holds 20 of the 400 coins; the fall zone
        // makes 21. It is never left, hence 20 exits and one contact remaining at the end.
        Assert.Equal(21, log.lines.Count(l => l.StartsWith("enter")));
        Assert.Equal(20, log.lines.Count(l => l == "exit Coin"));
        Assert.Equal("enter FallZone", log.lines[0]);
        Assert.Equal(1, rt.Physics.ContactCount);
    }
}
