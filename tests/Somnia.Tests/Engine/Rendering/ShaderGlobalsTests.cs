/*
 * Checks that shader globals are keyed by the text of a name, whichever string instance carries
 * it, and that values stay apart as names grow in number. Colours and vectors share the one
 * Vectors table.
 */
using System.Numerics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Tests.Engine.Rendering;

public class ShaderGlobalsTests
{
    [Fact]
    public void a_name_spelt_by_another_string_reads_and_writes_the_same_value()
    {
        var g = new ShaderGlobals();
        // Built at run time: equal to the literal, never the same instance.
        string built = string.Concat("_fo", "am");
        g.SetVector("_foam", new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), g.GetVector(built));
        g.SetVector(built, new Vector4(5, 6, 7, 8));
        Assert.Equal(new Vector4(5, 6, 7, 8), g.GetVector("_foam"));
        Assert.Single(g.Vectors);
    }

    [Fact]
    public void more_names_than_it_remembers_keep_their_own_values()
    {
        var g = new ShaderGlobals();
        // Three rounds overwrite the same nine names, so the reads below must find round 2 under
        // each.
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < 9; i++)
                g.SetVector("_v" + i, new Vector4(i, round, 0, 0));
        g.SetColor("_c", new Color(0.5f, 0.25f, 1f, 1f));
        for (int i = 0; i < 9; i++)
        {
            Assert.True(g.TryGetVector("_v" + i, out var v));
            Assert.Equal(new Vector4(i, 2, 0, 0), v);
            Assert.Equal(v, g.Vectors["_v" + i]);
        }
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), g.GetColor("_c"));
        // Nine vectors and the colour; rewriting a name adds no entry.
        Assert.Equal(10, g.Vectors.Count);
        Assert.False(g.TryGetVector("_missing", out _));
        Assert.Equal(default, g.GetVector("_missing"));
        Assert.Throws<ArgumentNullException>(() => g.SetVector(null!, Vector4.One));
    }
}
