/*
 * Checks where gold coins are placed on path segments and how they move between the pool and the
 * path. Worlds.Paths lays a path with the settings given in its callback, and the tests then read
 * the coins as children of the segments or of the CoinManager, whose transform is the pool. A
 * goldFrequency of 1 or 0 takes chance out of the placement, so exact counts can be asserted.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.World;

namespace Somnia.Tests.Game;

public class GoldPlacementTests
{
    [Fact]
    public void With_gold_frequency_1_every_plane_of_every_new_segment_gets_a_coin_3_above_whatever_the_turn()
    {
        // Equal minimum and maximum path numbers fix the drawn number at 3, so turns are certain
        // to be among the eight calls.
        var (rt, gm) = Worlds.Paths(g => { g.goldFrequency = 1f; g.initialPath = 8; g.minPathNumber = g.maxPathNumber = 3; });
        using var _ = rt;
        for (int s = 1; s < gm.listPath.Count; s++)
        {
            var t = gm.listPath[s].Transform;
            var coins = new List<Vector3>();
            var planes = new List<Vector3>();
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i).SceneObject;
                // A child that is neither a coin nor tagged Bridge counts as a plane, so another
                // kind of child in a template would upset the count below.
                if (c.GetComponent<GoldController>() is not null) coins.Add(c.Transform.Position);
                else if (c.Tag != "Bridge") planes.Add(c.Transform.Position);
            }
            Assert.Equal(planes.Count, coins.Count);
            // Both lists were filled in child order, so index i pairs a coin with its plane only
            // as long as coins are added in the order of the planes.
            for (int i = 0; i < planes.Count; i++)
                Assert.True(Vector3.Distance(planes[i] + new Vector3(0, 3, 0), coins[i]) < 1e-3f, $"{t.SceneObject.Name}: coin at {coins[i]}, plane at {planes[i]}");
        }
        // The scene's own first segment is laid by the designer: no coins.
        Assert.Equal(0, CoinsOn(gm.listPath[0]));
    }

    [Fact]
    public void With_gold_frequency_0_no_coin_is_placed_and_bridges_never_get_coins()
    {
        var (rt, gm) = Worlds.Paths(g => { g.goldFrequency = 0f; g.initialPath = 8; });
        using var _ = rt;
        foreach (var s in gm.listPath) Assert.Equal(0, CoinsOn(s));

        // At frequency 1 chance can no longer keep coins away, so a count of 0 must come from the
        // children being bridges.
        gm.goldFrequency = 1f;
        var bridges = rt.Create("bridges");
        for (int i = 0; i < 3; i++) PieceKit.Bridge(bridges, 4f * i, 0f, across: false);
        gm.CreateGold(bridges);
        Assert.Equal(0, CoinsOn(bridges));
    }

    [Fact]
    public void Coins_come_from_the_pool_oldest_first_and_an_empty_pool_makes_one_more()
    {
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 2);
        using var _ = rt;
        var pool = CoinManager.Instance!.Transform;
        // The pool is filled with three coins for each unit of initialPath: 3 * 2 = 6.
        Assert.Equal(6, pool.ChildCount);
        foreach (var c in pool.Children) Assert.False(c.SceneObject.ActiveSelf);
        var oldest = pool.GetChild(0).SceneObject;
        var coin = gm.GetGold()!;
        Assert.Same(oldest, coin);
        Assert.True(coin.ActiveInHierarchy);
        Assert.Null(coin.Transform.Parent);
        Assert.Equal(5, pool.ChildCount);

        while (pool.ChildCount > 0) gm.GetGold();
        // The pool has no children left, so this call has to build a coin, complete with its
        // controller.
        var extra = gm.GetGold();
        Assert.NotNull(extra);
        Assert.NotNull(extra!.GetComponent<GoldController>());
    }

    [Fact]
    public void A_pooled_turn_segment_keeps_its_uncollected_coins_when_used_again()
    {
        // With an initialPath of 1 each turn pool holds a single segment, and a drawn number of 1
        // makes the only opening call a turn. The left pool is then empty until this segment
        // returns to it.
        var (rt, gm) = Worlds.Paths(g => { g.goldFrequency = 1f; g.initialPath = 1; g.minPathNumber = g.maxPathNumber = 1; });
        using var _ = rt;
        var left = gm.listPath[1];
        Assert.Equal(GameManager.TurnLeftPathTag, left.Tag);
        int first = CoinsOn(left);
        Assert.Equal(3, first);
        // Turns only, level, and the camera far above: each frame recycles one and lays the next,
        // and the left pool's only segment soon comes back.
        var cam = rt.Rendering.MainCamera!.Transform;
        cam.Position = new Vector3(0f, 200f, 0f);
        int recycled = gm.RecycledCount;
        // The segment is on the path from the start, so being there proves nothing by itself. More
        // than one recycling beyond the starting count means that it has gone and come back.
        Assert.True(rt.StepUntil(() => left.ActiveSelf && gm.RecycledCount > recycled + 1 && gm.listPath.Contains(left), 20));
        cam.Position = new Vector3(0f, -500f, 0f);
        // Laid again: its old coins are still there, and new ones stand at the same places.
        Assert.Equal(2 * first, CoinsOn(left));
    }

    /// <summary>
    /// Counts direct children whether active or not, which is how coins are attached to a segment.
    /// </summary>
    static int CoinsOn(SceneObject segment)
    {
        int n = 0;
        var t = segment.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<GoldController>() is not null) n++;
        return n;
    }
}
