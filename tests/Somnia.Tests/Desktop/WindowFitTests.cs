using Somnia.Desktop.Host;

namespace Somnia.Tests.Desktop;

public sealed class WindowFitTests
{
    [Theory]
    // A 768-pixel laptop: 90 % of its height, in 9:16.
    [InlineData(1366, 768, 387, 688)]
    [InlineData(1366, 736, 369, 656)]
    [InlineData(1280, 1024, 513, 912)]
    [InlineData(1920, 1040, 522, 928)]
    // Tall screens stop at the height the screens are laid out for.
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(2560, 1440, 540, 960)]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(800, 600, 297, 528)]
    // A narrow work area holds the width, the shape stays.
    [InlineData(400, 1000, 360, 640)]
    // Never below the smallest window, never from an unknown monitor.
    [InlineData(200, 200, 180, 320)]
    [InlineData(0, 0, 540, 960)]
    public void the_default_window_is_9_by_16_within_90_percent_of_the_work_area_and_at_most_960_tall(int workW, int workH, int w, int h)
    {
        var size = WindowFit.DefaultSize(new ScreenRect(0, 0, workW, workH));
        Assert.Equal((w, h), size);
        Assert.Equal(9 * size.Height, 16 * size.Width);
    }

    [Fact]
    public void the_window_goes_in_the_middle_of_the_work_area_below_a_top_panel()
    {
        var monitor = new ScreenRect(0, 0, 1366, 768);
        var work = new ScreenRect(0, 32, 1366, 1000).Intersect(monitor);
        Assert.Equal(new ScreenRect(0, 32, 1366, 736), work);
        var (w, h) = WindowFit.DefaultSize(work);
        Assert.Equal((498, 72), WindowFit.Centre(work, w, h));
        // A window larger than the area starts at its corner rather than above the panel.
        Assert.Equal((0, 32), WindowFit.Centre(work, 2000, 2000));
        Assert.True(new ScreenRect(0, 0, 10, 10).Intersect(new ScreenRect(20, 20, 5, 5)).IsEmpty);
    }
}
