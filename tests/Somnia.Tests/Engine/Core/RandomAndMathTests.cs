/*
 * Checks that RandomSource draws keep to their bounds and repeat for equal seeds, and that the
 * interpolation helpers in Mathx clamp their fraction; the tests share nothing.
 */
using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Tests.Engine.Core;

public class RandomAndMathTests
{
    [Fact]
    public void integer_draws_exclude_the_upper_bound_and_equal_bounds_give_the_lower()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            // Equal bounds must give 4, although the upper bound is left out of other draws.
            Assert.Equal(4, r.Range(4, 4));
            int v = r.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
        }
        // Range(0, 3) can give 0, 1 or 2; three distinct values show that both ends are reached.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void float_draws_stay_in_both_inclusive_ends_and_seeds_replay()
    {
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        for (int i = 0; i < 1000; i++)
        {
            float v = a.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, b.Value);
        }
    }

    [Fact]
    public void interpolation_clamps_its_fraction()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 1.5f));
        Assert.Equal(0f, Mathx.Lerp(0, 10, -1f));
        Assert.Equal(new Vector3(2, 2, 2), Mathx.Lerp(Vector3.Zero, new Vector3(2, 2, 2), 3f));
        Assert.Equal(Color.White, Mathx.Lerp(Color.Black, Color.White, 2f));
        var q = Mathx.Slerp(Quaternion.Identity, Mathx.Euler(0, 90, 0), 5f);
        // Compared by angle, so rounding in the quaternion's parts does not matter.
        Assert.True(Mathx.Angle(q, Mathx.Euler(0, 90, 0)) < 0.01f);
    }
}
