/*
 * Makes the same random cast through the grid and through the brute-force path of PhysicsWorld and
 * compares the two answers. Scene owns the runtime and the colliders: the test fills it with Add,
 * alters it with Churn in each round, takes casts from Ray and hands each pair of hits to Same.
 * Scene and test draw from one seeded Random, so a failing seed can be replayed, but adding,
 * removing or reordering a draw changes the scenes that follow it.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.Tests.Engine.Physics;

/// <summary>
/// Casts that look up candidates in the broad-phase grid must answer bit for bit as the walk over
/// every collider: same collider, distance, point and normal, same order of ties, same filtering.
/// Random scenes keep changing between casts (moved, turned, resized, re-parented, disabled,
/// deactivated, destroyed and new colliders), with and without a physics step in between.
/// </summary>
public class BroadPhaseCastTests
{
    /// <summary>
    /// Coordinates and one ray length are built from the grid's own cell size, so they still fall
    /// on borders if that size changes.
    /// </summary>
    const float Cell = PhysicsWorld.CellSize;

    /// <summary>
    /// Destroyed colliders stay in All, so code that picks from the list must check IsDestroyed
    /// before it uses the transform.
    /// </summary>
    sealed class Scene(Random rng)
    {
        public readonly HeadlessRuntime Rt = new();
        public readonly List<Collider> All = new();
        /// <summary>
        /// Numbers the objects, so that a failure message can tell them apart by name.
        /// </summary>
        int made;

        public void Add()
        {
            // About one object in five hangs below an earlier one, so casts also meet inherited
            // turns and scales. The count is tested first because an empty list has nothing to
            // pick.
            var parent = All.Count > 0 && rng.Next(5) == 0 ? All[rng.Next(All.Count)] : null;
            var o = Rt.Create("c" + made++, parent is not null && !parent.IsDestroyed ? parent.Transform : null);
            // Layers 0 to 3; the mask 0b0101 used by some casts lets only 0 and 2 through.
            o.Layer = rng.Next(4);
            o.Transform.Position = Place();
            o.Transform.EulerAngles = rng.Next(3) == 0 ? Vector3.Zero : new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
            // One in four is stretched by a separate factor from 0.5 to 2.5 on each axis.
            if (rng.Next(4) == 0) o.Transform.LocalScale = new Vector3(0.5f + F(2f), 0.5f + F(2f), 0.5f + F(2f));
            Collider c = rng.Next(3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            Resize(c);
            // A few huge ones sit in the list every query sees.
            if (c is BoxCollider big && rng.Next(40) == 0) big.Size = new Vector3(60f, 2f, 60f);
            c.IsTrigger = rng.Next(5) == 0;
            All.Add(c);
        }

        /// <summary>Whole cells and cell borders are common: that is where a walk goes wrong.</summary>
        public Vector3 Place() => new(Coord(), Coord(), Coord());

        /// <summary>
        /// One draw in three is a whole multiple of the cell size, from -6 to 6 cells; the others
        /// spread over -24 to 24.
        /// </summary>
        float Coord() => rng.Next(3) == 0 ? rng.Next(-6, 7) * Cell : F(48f) - 24f;

        public float F(float scale) => (float)rng.NextDouble() * scale;

        public void Resize(Collider c)
        {
            if (rng.Next(6) == 0) c.Center = new Vector3(F(2f) - 1f, F(2f) - 1f, F(2f) - 1f);
            switch (c)
            {
                case BoxCollider b: b.Size = new Vector3(0.2f + F(6f), 0.2f + F(3f), 0.2f + F(6f)); break;
                case SphereCollider s: s.Radius = 0.1f + F(2.5f); break;
                case CapsuleCollider k:
                    k.Radius = 0.1f + F(1.5f);
                    // The height may be less than twice the radius, for example 1 with a radius of
                    // 1.5, so squat capsules are covered too.
                    k.Height = F(7f);
                    k.Direction = (CapsuleAxis)rng.Next(3);
                    break;
            }
        }

        /// <summary>
        /// Makes up to 11 random changes; picking a destroyed collider uses up a turn and changes
        /// nothing.
        /// </summary>
        public void Churn()
        {
            for (int n = rng.Next(1, 12); n > 0; n--)
            {
                var c = All[rng.Next(All.Count)];
                if (c.IsDestroyed) continue;
                var t = c.Transform;
                switch (rng.Next(9))
                {
                    case 0: t.Position = Place(); break;
                    case 1: t.Position += new Vector3(F(0.5f), F(0.5f), F(0.5f)); break;
                    case 2: t.Rotate(new Vector3(F(90f), F(90f), 0f)); break;
                    case 3: Resize(c); break;
                    // Toggled and not just switched off, so that colliders can come back into play
                    // in later rounds.
                    case 4: c.Enabled = !c.Enabled; break;
                    case 5: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                    case 6:
                        var p = All[rng.Next(All.Count)];
                        // SetParent throws when a transform would end up below itself, so
                        // descendants of t are kept out.
                        if (!p.IsDestroyed && !p.Transform.IsChildOf(t)) t.SetParent(rng.Next(3) == 0 ? null : p.Transform, rng.Next(2) == 0);
                        break;
                    case 7: t.LocalScale = new Vector3(0.3f + F(2f)); break;
                    default:
                        // DestroyNow takes the collider away at once, so the casts must miss it
                        // even in a round without a step.
                        if (rng.Next(3) == 0) Rt.DestroyNow(c.SceneObject);
                        else Add();
                        break;
                }
            }
        }

        public (Vector3 Origin, Vector3 Direction, float Length) Ray()
        {
            Vector3 o, d;
            switch (rng.Next(5))
            {
                case 0:
                    // From inside (or on) a collider.
                    var c = All[rng.Next(All.Count)];
                    o = c.IsDestroyed ? Place() : c.Transform.Position;
                    break;
                default: o = Place(); break;
            }
            switch (rng.Next(5))
            {
                case 0:
                    // Along an axis, often in a cell border plane since origins sit on borders.
                    var axis = new Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }[rng.Next(3)];
                    d = rng.Next(2) == 0 ? axis : -axis;
                    break;
                case 1:
                    // Within a border plane, not along an axis.
                    d = new Vector3(0f, F(2f) - 1f, F(2f) - 1f);
                    break;
                // From a cell corner this exact diagonal reaches the borders of all three axes at
                // the same distance, a tie that the walk through the grid must handle.
                case 2: d = new Vector3(1f, -1f, 1f); break;
                default: d = new Vector3(F(2f) - 1f, F(2f) - 1f, F(2f) - 1f); break;
            }
            // Random parts can come out close to zero, and a cast without a direction hits
            // nothing, so up takes its place.
            if (d.LengthSquared() < 1e-6f) d = Vector3.UnitY;
            // The lengths include zero, exactly one cell and no limit, so a cast may end where it
            // starts, end just one cell on, or run out of the populated space.
            float[] lengths = { 0f, 1e-4f, 0.5f, 2f, Cell, 7.5f, 20f, 60f, 500f, float.PositiveInfinity };
            // The direction is scaled by 0.5 to 3.5, so the answers must not depend on its length.
            return (o, d * (0.5f + F(3f)), lengths[rng.Next(lengths.Length)]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void grid_casts_answer_exactly_as_testing_every_collider(int seed)
    {
        var rng = new Random(seed);
        var scene = new Scene(rng);
        using var rt = scene.Rt;
        var physics = rt.Physics;
        for (int i = 0; i < 300; i++) scene.Add();
        var grid = new List<RaycastHit>();
        var brute = new List<RaycastHit>();
        // One cast here means one comparison: 60 rounds of 40 rays on 2 paths make 4800, so the
        // checks at the end ask for more than 960 nearest hits and 2400 hits in all.
        int casts = 0, hits = 0, hitsAll = 0;
        int onGrid0 = physics.GridCasts;
        for (int round = 0; round < 60; round++)
        {
            scene.Churn();
            // Most rounds have a step (the grid brought up to date), some go on from the last.
            if (rng.Next(3) != 0) rt.Step();
            for (int k = 0; k < 40; k++)
            {
                var (o, d, length) = scene.Ray();
                // Zero is listed twice, so about two casts in five have no thickness.
                float radius = new[] { 0f, 0f, 0.25f, 1f, 3f }[rng.Next(5)];
                int mask = rng.Next(3) == 0 ? 0b0101 : PhysicsWorld.AllLayers;
                bool triggers = rng.Next(4) == 0;
                string what = $"seed {seed} round {round} cast {k}: from {o} along {d}, length {length}, radius {radius}, mask {mask}, triggers {triggers}";

                foreach (var path in new[] { PhysicsWorld.CastPath.Grid, PhysicsWorld.CastPath.Auto })
                {
                    physics.Casts = path;
                    // Half of the casts without thickness go through Raycast, which must agree
                    // with a sphere cast of radius 0.
                    bool gHit = radius == 0f && rng.Next(2) == 0
                        ? physics.Raycast(o, d, out var g, length, mask, triggers)
                        : physics.SphereCast(o, radius, d, out g, length, mask, triggers);
                    physics.SphereCastAll(o, radius, d, grid, length, mask, triggers);
                    // Casts keeps its value between calls, so it is set to brute force only after
                    // both calls of the path under test, and set back at the top of the loop.
                    physics.Casts = PhysicsWorld.CastPath.BruteForce;
                    bool bHit = physics.SphereCast(o, radius, d, out var b, length, mask, triggers);
                    physics.SphereCastAll(o, radius, d, brute, length, mask, triggers);

                    Assert.True(gHit == bHit, $"{path} {what}: hit {gHit}, every collider says {bHit}");
                    // Runs after a miss as well, so the hit left in the out argument must match
                    // then too.
                    Same(b, g, $"{path} {what}");
                    Assert.True(brute.Count == grid.Count, $"{path} {what}: {grid.Count} hits in all, every collider gives {brute.Count}");
                    // Compared index by index without sorting, so the order must agree as well as
                    // the contents.
                    for (int h = 0; h < brute.Count; h++) Same(brute[h], grid[h], $"{path} {what}, hit {h} of all");
                    casts++;
                    if (bHit) hits++;
                    hitsAll += brute.Count;
                }
            }
        }
        physics.Casts = PhysicsWorld.CastPath.Auto;
        // The comparison means something only when the casts hit things and the grid answered them.
        Assert.True(hits > casts / 5 && hitsAll > casts / 2, $"{hits} nearest hits and {hitsAll} hits in all over {casts} casts");
        // Each comparison makes two calls on the path under test, so 4800 comparisons give 9600
        // calls, of which more than half must have used the grid.
        Assert.True(physics.GridCasts - onGrid0 > casts, $"{physics.GridCasts - onGrid0} of {2 * casts} casts answered from the grid");
    }

    /// <summary>
    /// Two misses pass the first check because both colliders are null, which is also why the
    /// messages read the names through ?. here.
    /// </summary>
    static void Same(RaycastHit expected, RaycastHit actual, string what)
    {
        Assert.True(ReferenceEquals(expected.Collider, actual.Collider),
            $"{what}: hit {actual.Collider?.SceneObject.Name}, every collider says {expected.Collider?.SceneObject.Name}");
        // Bit for bit: the grid may only choose which colliders to test, never change a result.
        Assert.True(expected.Distance.Equals(actual.Distance) && expected.Point.Equals(actual.Point) && expected.Normal.Equals(actual.Normal),
            $"{what}: {actual.Distance} at {actual.Point} ({actual.Normal}), every collider says {expected.Distance} at {expected.Point} ({expected.Normal})");
    }
}
