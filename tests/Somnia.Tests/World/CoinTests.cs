/*
 * Checks a coin's life: taken from the pool, bobbing and spinning, paid for when the walker
 * touches it, then flying off and returning to the pool. Placed supplies a started coin at a known
 * spot, and the tests move a tagged body onto it or call GoUp directly. CoinManager holds both the
 * balance and the pooled coins, which are its children, so payment and return are both read from
 * it.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Tests.Game;
using Somnia.World;

namespace Somnia.Tests.World;

public class CoinTests
{
    static (HeadlessRuntime Rt, GameManager Game, GoldController Coin) Placed(Vector3 at)
    {
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 1);
        var coin = gm.GetGold()!;
        // Placed before its first frame, because the bob rises from the height at which the coin
        // starts.
        coin.Transform.Position = at;
        rt.Step();
        return (rt, gm, coin.GetComponent<GoldController>()!);
    }

    [Fact]
    public void Touched_by_the_walker_a_coin_pays_once_then_flies_up_and_away_back_to_the_pool()
    {
        var at = new Vector3(0f, -60f, 0f);
        var (rt, _, coin) = Placed(at);
        using var __ = rt;
        var coins = CoinManager.Instance!;
        int balance = coins.Coins;
        // Five units off, so the coin bobs untouched until the walker is moved onto it.
        var walker = Spawn.Body(rt, "Player", at + new Vector3(0f, 0f, 5f));
        rt.Step(10);
        float y = coin.Transform.Position.Y;
        walker.Transform.Position = coin.Transform.Position;
        rt.Step();
        Assert.Equal(balance + coin.coinValue, coins.Coins);
        Assert.Equal(1, coins.coinsCollectedTotal);
        Assert.Equal(1, rt.Recorder.CountOf("earnCoin"));
        // With the collider off, the coin cannot be touched a second time during its flight.
        Assert.False(coin.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(coin.Stopped);
        Assert.Equal(10f, coin.rotateSpeed);

        // Touching it again on its way changes nothing; the flight is 15 up and 6 along x in 0.75 s.
        var from = coin.Transform.Position;
        walker.Transform.Position = from;
        // 0.7 seconds are 42 frames, just short of the flight's 45; the 0.1 added below goes past
        // its end.
        rt.StepSeconds(0.7f);
        Assert.Equal(balance + coin.coinValue, coins.Coins);
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.True(coin.Transform.Position.Y < from.Y + 15f);
        rt.StepSeconds(0.1f);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, coin.Transform.Position);
        Assert.Same(coins.Transform, coin.Transform.Parent);
        // The collider must be on again in the pool, or the coin could not be collected at its
        // next use.
        Assert.True(coin.GetComponent<BoxCollider>()!.Enabled);
        // The bob moves the coin by at most half a unit, so the pick-up height lies within 0.6 of
        // the height read before.
        Assert.InRange(from.Y - y, -0.6f, 0.6f);
    }

    [Fact]
    public void A_coin_taken_from_the_pool_again_bobs_and_spins_like_a_new_one()
    {
        var at = new Vector3(0f, -60f, 0f);
        var (rt, gm, coin) = Placed(at);
        using var __ = rt;
        var walker = Spawn.Body(rt, "Player", at + new Vector3(0f, 0f, 5f));
        rt.Step(10);
        walker.Transform.Position = coin.Transform.Position;
        rt.Step();
        walker.Transform.Position = at + new Vector3(0f, 0f, 50f);
        Assert.True(rt.StepUntil(() => !coin.SceneObject.ActiveSelf, 120), "the coin went back to the pool");

        // The pool hands out its oldest coin first; this one comes after the others.
        SceneObject again;
        // The second condition stops the loop when the pool has no coins left, so a coin that
        // never returned fails the check below and does not loop forever.
        do again = gm.GetGold()!;
        while (!ReferenceEquals(again, coin.SceneObject) && CoinManager.Instance!.Transform.ChildCount > 0);
        Assert.Same(coin.SceneObject, again);
        var place = new Vector3(4f, -40f, 0f);
        again.Transform.Position = place;
        rt.Step();
        // The pick-up had set Stopped and raised the speed to 10; both must be undone for the next
        // use.
        Assert.False(coin.Stopped);
        Assert.Equal(2f, coin.rotateSpeed);
        var yaw = coin.Transform.EulerAngles.Y;
        rt.StepSeconds(0.5f);
        Assert.NotEqual(yaw, coin.Transform.EulerAngles.Y);
        // Half a second is the top of the bob, half a unit up. The second half brings the coin
        // back near its new place, not its old one.
        Assert.InRange(coin.Transform.Position.Y - place.Y, 0.4f, 0.5001f);
        rt.StepSeconds(0.5f);
        Assert.InRange(coin.Transform.Position.Y - place.Y, -0.001f, 0.1f);
    }

    [Fact]
    public void The_fly_off_ends_fifteen_up_and_six_along_x_from_where_it_began()
    {
        var (rt, _, coin) = Placed(new Vector3(3f, -60f, 2f));
        using var __ = rt;
        var track = new List<Vector3>();
        var from = coin.Transform.Position;
        coin.GoUp();
        // The last step of the flight, before it goes home.
        while (coin.SceneObject.ActiveSelf) { track.Add(coin.Transform.Position); rt.Step(); }
        // Positions are noted before each step and only while the coin is active, so the last
        // entry is the end of the flight and not the zero position it takes in the pool.
        var end = track[^1];
        Assert.Equal(from.Y + 15f, end.Y, 3);
        Assert.Equal(from.X + 6f, end.X, 3);
        Assert.Equal(from.Z, end.Z, 3);
        // GoUp only flies the coin off; the payment belongs to the walker's touch.
        Assert.Equal(0, CoinManager.Instance!.coinsCollectedTotal);
    }

    [Fact]
    public void Anything_but_the_walker_passes_through_a_coin_and_a_coin_spins_two_degrees_a_frame()
    {
        var at = new Vector3(0f, -60f, 0f);
        var (rt, _, coin) = Placed(at);
        using var __ = rt;
        int balance = CoinManager.Instance!.Coins;
        Spawn.Body(rt, "Untagged", coin.Transform.Position);
        var before = coin.Transform.Rotation;
        rt.Step(15);
        Assert.Equal(balance, CoinManager.Instance.Coins);
        Assert.True(coin.GetComponent<BoxCollider>()!.Enabled);
        // 15 frames at two degrees each make 30.
        Assert.Equal(30f, Somnia.Engine.Math.Mathx.Angle(before, coin.Transform.Rotation), 1);
    }

    [Fact]
    public void A_coin_bobs_half_a_unit_over_a_second_and_comes_back_down()
    {
        var (rt, _, coin) = Placed(new Vector3(0f, -60f, 0f));
        using var __ = rt;
        // Its first step came as it started; the low point is where it was placed.
        float low = -60f;
        var heights = new List<float>();
        for (int i = 0; i < 70; i++) { rt.Step(); heights.Add(coin.Transform.Position.Y); }
        Assert.Equal(low + 0.5f, heights.Max(), 4);
        // Index 28 is the 29th step here and the coin's 30th in all, half a second in. Index 58 is
        // likewise its 60th, one full second.
        Assert.Equal(28, heights.IndexOf(heights.Max()));
        Assert.Equal(low, heights[58], 4);
        Assert.True(heights.TrueForAll(h => h >= low - 1e-4f && h <= low + 0.5f + 1e-4f));
    }
}
