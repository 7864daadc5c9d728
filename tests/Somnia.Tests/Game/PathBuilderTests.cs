/*
 * Checks how the path builder lays, recycles and reuses segments, with a plain settings object in
 * place of the game controller. Bare makes a runtime, the settings and a builder; the caller
 * disposes the runtime. Begin lays the opening segments, and each Refresh with a camera height may
 * recycle the oldest segment and lay new ones. The tests follow object identity, parents and pool
 * sizes to tell a reused segment or coin from a new one.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.World;

namespace Somnia.Tests.Game;

/// <summary>The path's builder on a bare runtime: no scene, no game controller, no camera.</summary>
public class PathBuilderTests
{
    /// <summary>
    /// Settable, so a test can change any setting before Begin. The defaults give four start-up
    /// calls and no coins.
    /// </summary>
    sealed class Layout : IPathLayout
    {
        public int InitialPath { get; set; } = 4;
        public int MinPathNumber { get; set; } = 100;
        public int MaxPathNumber { get; set; } = 100;
        /// <summary>
        /// Zero unless a test raises it, so tests about segments need no coin manager.
        /// </summary>
        public float GoldFrequency { get; set; }
        public SceneObject? GoldPrefab { get; set; }
        public SceneObject? FirstPath { get; set; }
        public SceneObject[] TierOnePathArray { get; set; } = Array.Empty<SceneObject>();
        public SceneObject[] LevelUpPathArray { get; set; } = Array.Empty<SceneObject>();
        public SceneObject[] PathArray { get; set; } = Array.Empty<SceneObject>();
        public SceneObject[] TurnLeftPathArray { get; set; } = Array.Empty<SceneObject>();
        public SceneObject[] TurnDownLeftPathArray { get; set; } = Array.Empty<SceneObject>();
        public SceneObject? TurnLeftPathManager { get; set; }
        public SceneObject? TurnRightPathManager { get; set; }
        public SceneObject? TurnDownLeftPathManager { get; set; }
    }

    // One straight template for every array: each straight call draws it.
    static (HeadlessRuntime Rt, Layout Layout, PathBuilder Path) Bare(Action<Runtime, Layout>? configure = null)
    {
        // The fixed seed makes the builder's random draws the same on each run.
        var rt = new HeadlessRuntime(new HeadlessOptions { Seed = 7 });
        var straight = new[] { Worlds.Straight("straight") };
        var layout = new Layout
        {
            FirstPath = rt.Clone(Worlds.Straight("first"), Vector3.Zero, Quaternion.Identity),
            TierOnePathArray = straight,
            LevelUpPathArray = straight,
            PathArray = straight,
            TurnLeftPathArray = new[] { Worlds.Turn("left", GameManager.TurnLeftPathTag) },
            TurnDownLeftPathArray = new[] { Worlds.Turn("downLeft", GameManager.TurnLeftDownPathTag) },
            TurnLeftPathManager = rt.Create("turnLeftPathManager"),
            TurnRightPathManager = rt.Create("turnRightPathManager"),
            TurnDownLeftPathManager = rt.Create("turnDownLeftPathManager"),
        };
        // Runs after the defaults are filled in and before the builder is made, so it can replace
        // any of them, the first path included.
        configure?.Invoke(rt, layout);
        return (rt, layout, new PathBuilder(rt, layout));
    }

    [Fact]
    public void It_chains_segments_step_by_step_and_recycles_the_oldest_into_its_template_pool()
    {
        var (rt, layout, path) = Bare();
        using var _ = rt;
        var recycling = new List<SceneObject>();
        // Subscribed before Begin, so a segment recycled too early would be noticed.
        path.Recycling += recycling.Add;

        Assert.True(path.Begin());
        // The opening's first four calls lay two segments, then one, then two, then one.
        Assert.Equal(1 + 6, path.Segments.Count);
        Assert.Equal(4f, path.PlaneSize.X, 3);
        for (int i = 1; i < path.Segments.Count; i++)
        {
            // Each segment starts 4 along x from the last plane of the one before and one
            // StepHeight up, except the first one laid, which stays level with the first path.
            var before = PathBuilder.LastPlaneOfPath(path.Segments[i - 1])!.Transform.Position;
            var expected = before + new Vector3(4f, i == 1 ? 0f : PathBuilder.StepHeight, 0f);
            Assert.True(Vector3.Distance(expected, path.Segments[i].Transform.Position) < 1e-3f, $"segment {i} at {path.Segments[i].Transform.Position}");
        }
        // Each turn pool holds one segment per start-up call.
        Assert.Equal(layout.InitialPath, layout.TurnLeftPathManager!.Transform.ChildCount);
        Assert.Equal(layout.InitialPath, layout.TurnDownLeftPathManager!.Transform.ChildCount);

        // Nothing lies 60 below a camera at the start; far above, the oldest goes first.
        Assert.False(path.Refresh(0f));
        var first = path.Segments[0];
        var second = path.Segments[1];
        // One call recycles one segment, although at this height all of them lie far below the
        // camera.
        Assert.True(path.Refresh(1000f));
        Assert.Equal(new[] { first }, recycling);
        Assert.DoesNotContain(first, path.Segments);
        // The fifth call is an opening one of two.
        Assert.Equal(6 + 2, path.Segments.Count);

        // A straight segment waits in its template's pool and is the next one laid from it.
        Assert.True(path.Refresh(1000f));
        // The count includes the first path, recycled by the earlier call.
        Assert.Equal(2, path.RecycledCount);
        // Being the same object shows reuse instead of a new copy. It must also be active and out
        // of the pool's hierarchy, or it would stay hidden with the pool.
        Assert.Same(second, path.Segments[^1]);
        Assert.True(second.ActiveInHierarchy);
        Assert.Null(second.Transform.Parent);
    }

    [Fact]
    public void Coins_come_from_the_coin_manager_pool_and_a_recycled_segment_gives_them_back()
    {
        // A frequency of 1 puts a coin on every plane laid, which makes the counts below exact.
        var (rt, layout, path) = Bare((_, l) =>
        {
            l.GoldFrequency = 1f;
            l.GoldPrefab = CoinTemplate.Build();
        });
        using var _ = rt;
        // Coins not in use are children of this transform, so its child count is the number still
        // free.
        var pool = Spawn.Behaviour<CoinManager>(rt, "CoinManager").Transform;

        Assert.True(path.Begin());
        // 12 made, one on each plane of the six segments laid (two planes each).
        Assert.Equal(3 * layout.InitialPath - 12, pool.ChildCount);
        // Index 0 is the first path, which got no coins, so the first segment that has some is at
        // 1.
        var segment = path.Segments[1];
        var plane = segment.Transform.GetChild(0);
        // Coins are added after the segment's own pieces, so the last child is one.
        var coin = segment.Transform.GetChild(segment.Transform.ChildCount - 1).SceneObject;
        Assert.NotNull(coin.GetComponent<GoldController>());
        Assert.True(coin.ActiveInHierarchy);

        // This call recycles the coinless first path. The pool is counted after it, so the next
        // call alone shows two coins returned and two taken.
        path.Refresh(1000f);
        int before = pool.ChildCount;
        Assert.True(path.Refresh(1000f));
        // Its two coins back in the pool, inactive; the segment laid again takes two.
        Assert.Equal(before, pool.ChildCount);
        Assert.Same(segment, path.Segments[^1]);
        foreach (var c in pool.Children) Assert.False(c.SceneObject.ActiveSelf);
        // The plane's position is read after the segment was laid again, so the coin must have
        // followed to the new place.
        Assert.True(Vector3.Distance(plane.Position + new Vector3(0f, PathBuilder.GoldHeight, 0f), CoinAbove(segment, plane).Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(false, "The game controller has no first path: nothing to walk on.")]
    [InlineData(true, "The first path 'flat' has no child tagged \"LastPlane\": the path cannot grow.")]
    public void A_first_path_that_cannot_grow_is_named_in_the_log_and_nothing_is_laid(bool hasFirst, string error)
    {
        // The second row's first path is an empty template without any plane, so there is nothing
        // to attach a segment to.
        var (rt, _, path) = Bare((r, l) =>
        {
            l.FirstPath = hasFirst ? r.Clone(SceneObject.NewTemplate("flat"), Vector3.Zero, Quaternion.Identity) : null;
        });
        using var __ = rt;
        Assert.False(path.Begin());
        Assert.Contains(rt.LogLines.Entries, e => e.Level == LogLevel.Error && e.Text == error);
        // A first path that exists stays listed even though Begin refuses; without one the list is
        // empty.
        Assert.Equal(hasFirst ? 1 : 0, path.Segments.Count);
    }

    /// <summary>
    /// A segment carries several coins, so the right one is found by matching x and z with the
    /// plane. Height is left to the caller to check, and finding none fails the test instead of
    /// returning null.
    /// </summary>
    static SceneObject CoinAbove(SceneObject segment, Transform plane)
    {
        var t = segment.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (o.GetComponent<GoldController>() is null) continue;
            var d = o.Transform.Position - plane.Position;
            if (MathF.Abs(d.X) < 1e-3f && MathF.Abs(d.Z) < 1e-3f) return o;
        }
        throw new Xunit.Sdk.XunitException("no coin above the plane");
    }
}
