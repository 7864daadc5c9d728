/*
 * Checks the painted icon by sampling a few telling pixels, then checks the command that writes it
 * out as PNG files. The pixel test works out where the crescent's lit edge and its bite must fall
 * for a given size, and the file test compares each PNG with a fresh painting, so it relies on
 * painting being repeatable.
 */
using Somnia.Content;
using Somnia.Tests.Desktop;
using Somnia.UI;

namespace Somnia.Tests.Content;

public sealed class MoonIconTests
{
    /// <summary>
    /// Pixels are stored row by row, four bytes each: in a 16-pixel icon, (3, 2) starts at (2 * 16
    /// + 3) * 4 = 140.
    /// </summary>
    static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void the_icon_is_the_title_crescent_in_moon_colour_on_a_round_patch_of_night_sky(int size)
    {
        var icon = MoonIcon.Paint(size);
        Assert.Equal(size * size * 4, icon.Length);
        Assert.Equal(0, At(icon, size, 0, 0).A);
        Assert.Equal(0, At(icon, size, size - 1, size - 1).A);

        // The lit limb lies left of the centre (the title's tilt turns it a little), the bite to the right.
        int c = size / 2;
        // Small icons carry a larger moon. At size 16 the radius is 5.76, so limbX is 8 - 4 = 4;
        // at size 48 it is 12.48 and limbX is 24 - 9 = 15.
        float moon = size * (size <= 32 ? 0.36f : 0.26f);
        int limbX = c - (int)(moon * 0.75f);
        // The added half takes the middle of the pixel, measured from the icon's centre.
        Assert.True(TitleMoon.CrescentContains(limbX + 0.5f - size / 2f, c + 0.5f - size / 2f, moon));
        var lit = At(icon, size, limbX, c);
        var moonColour = (UiStyle.Moon.R8, UiStyle.Moon.G8, UiStyle.Moon.B8);
        Assert.True(Math.Abs(lit.R - moonColour.R8) <= 8 && Math.Abs(lit.G - moonColour.G8) <= 8 && Math.Abs(lit.B - moonColour.B8) <= 8, $"the limb is {lit}");
        Assert.Equal(255, lit.A);
        var bite = At(icon, size, c + (int)(moon * 0.3f), c);
        Assert.True(bite.B > bite.R && bite.R < 110 && bite.A == 255, $"the bite should show the night sky, is {bite}");

        Assert.Equal(icon, MoonIcon.Paint(size));
    }

    [Fact]
    public void write_icons_puts_a_png_of_every_size_in_the_icon_theme_layout()
    {
        using var run = new HostRun();
        var theme = Path.Combine(run.Folder, "hicolor");
        Assert.Equal(0, run.Run("--write-icons", theme));
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256, 512 }, MoonIcon.FileSizes);
        foreach (int size in MoonIcon.FileSizes)
        {
            var png = PngImage.Read(Path.Combine(theme, $"{size}x{size}", "apps", "somnia.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(MoonIcon.Paint(size), png.Pixels);
        }
        Assert.Equal(MoonIcon.FileSizes.Length, run.Out.TrimEnd().Split('\n').Length);
    }

    [Fact]
    public void write_icons_into_a_place_it_cannot_write_is_one_line_and_exit_1()
    {
        using var run = new HostRun();
        // A plain file stands where the theme folder should be, so no size folder can be made
        // under it.
        var file = run.File("taken", "a file, not a folder");
        Assert.Equal(1, run.Run("--write-icons", file));
        Assert.StartsWith("somnia: cannot write the icons under " + file, run.Err);
        Assert.Single(run.Err.TrimEnd().Split('\n'));
    }
}
