/*
 * Checks how many levels a texture chain has and how Make fills the smaller ones, with each level
 * written straight after the one before it in the same buffer of four bytes per texel.
 */
using Somnia.Desktop.Rendering;

namespace Somnia.Tests.Desktop;

public class TextureLevelTests
{
    /// <summary>
    /// The longer side sets the count: 256 x 64 halves through 256, 128, 64 and so on down to 1,
    /// which is 9 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(256, 64, 9)]
    [InlineData(4, 32, 6)]
    public void a_full_chain_goes_down_to_one_texel_on_the_longer_side(int w, int h, int levels) =>
        Assert.Equal(levels, TextureLevels.Count(w, h));

    [Fact]
    public void each_level_takes_rounded_means_of_columns_then_rows_as_the_gpu_filter_does()
    {
        // 2 x 2 red values 10, 11 / 20, 23: columns 11 and 22 (rounded up), then 17 (a plain mean gives 16).
        var px = new byte[(4 + 1) * 4];
        byte[] red = [10, 11, 20, 23];
        for (int i = 0; i < 4; i++)
        {
            px[i * 4] = red[i];
            px[i * 4 + 1] = 255;
            // Alpha 0, 60 / 120, 180 averages to 30 and 150, then to 90, the last byte expected at
            // offset 16.
            px[i * 4 + 3] = (byte)(i * 60);
        }
        TextureLevels.Make(px, 2, 2, 2);
        Assert.Equal([17, 255, 0, 90], px[16..20]);
    }

    [Fact]
    public void a_side_one_texel_wide_stays_so_while_the_other_halves()
    {
        // 4 x 1: 0 100 200 255 -> 50 228 -> 139; the levels follow each other in the buffer.
        var px = new byte[(4 + 2 + 1) * 4];
        byte[] values = [0, 100, 200, 255];
        for (int i = 0; i < 4; i++) px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = px[i * 4 + 3] = values[i];
        TextureLevels.Make(px, 4, 1, TextureLevels.Count(4, 1));
        Assert.Equal([50, 50, 50, 50, 228, 228, 228, 228], px[16..24]);
        Assert.Equal([139, 139, 139, 139], px[24..28]);
    }
}
