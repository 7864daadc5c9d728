using System.Diagnostics;
using System.Numerics;
using Somnia.Desktop.Scenes;
using Somnia.Engine.Core;

namespace Somnia.Tests.Desktop;

/// <summary>A fact that runs only where a window can open: an X display whose server is listening.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip that is not null makes xunit report the test as skipped with this reason.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!HasDisplay()) Skip = "no display to open a window on (run under xvfb-run)";
    }

    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var number = display[(colon + 1)..].Split('.')[0];
        // A local server listens on its socket; a remote one (host:0) is taken on trust.
        return colon > 0 || File.Exists("/tmp/.X11-unix/X" + number);
    }
}

/// <summary>A fact about the X11 host that only a Linux machine can check.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "checks the X11 host, which only Linux has";
    }
}

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    // Medium and Low draw the world smaller (and its round meshes coarser) and scale it up: the
    // picture must still put each thing where it belongs.
    [DisplayTheory]
    [InlineData("auto")]
    [InlineData("medium")]
    [InlineData("low")]
    public void the_showroom_screenshot_shows_the_lit_primitives_where_they_belong(string quality)
    {
        using var run = new HostRun();
        var png = Path.Combine(run.Folder, "showroom.png");
        var (code, output) = Launch("--scene", "Showroom", "--size", "540x960", "--frames", "120", "--quality", quality, "--screenshot", png, "--data-dir", run.Folder);
        Assert.True(code == 0, output);
        var image = PngImage.Read(png);
        Assert.Equal((540, 960), (image.Width, image.Height));

        var colours = new HashSet<int>();
        for (int i = 0; i < image.Pixels.Length; i += 4 * 7) colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: a flat picture");

        var box = Project(ShowroomScene.BoxPosition, image);
        var sphere = Project(ShowroomScene.SpherePosition, image);
        var cylinder = Project(ShowroomScene.CylinderPosition, image);
        // The left-handed world seen along +z: +x is to the right.
        Assert.True(cylinder.X < box.X && box.X < sphere.X, $"cylinder {cylinder}, box {box}, sphere {sphere}");

        var b = image.Mean(box.X, box.Y, 6);
        var s = image.Mean(sphere.X, sphere.Y, 6);
        var c = image.Mean(cylinder.X, cylinder.Y, 6);
        Assert.True(b.R > b.G + 0.15f && b.R > b.B, $"the box should be pink, is {b}");
        Assert.True(s.G > s.R + 0.1f && s.G > s.B, $"the sphere should be green, is {s}");
        Assert.True(c.B > c.R + 0.1f && c.B > c.G, $"the cylinder should be blue, is {c}");

        var sky = image.Mean(image.Width / 2, 260, 4);
        Assert.True(sky.B > sky.G && sky.R < 0.3f, $"the sky above the floor should be the dusk background, is {sky}");
    }

    [DisplayFact]
    public void the_image_effects_soften_the_picture_above_and_below_the_focus_band_and_leave_it_sharp()
    {
        using var run = new HostRun();
        string on = Path.Combine(run.Folder, "on.png"), off = Path.Combine(run.Folder, "off.png");
        var (code, output) = Launch("--scene", "Showroom", "--size", "540x960", "--frames", "60", "--dt", "0.0166667", "--no-vsync", "--screenshot", on, "--data-dir", run.Folder);
        Assert.True(code == 0, output);
        var script = run.File("off.txt", "0.1 click EffectsButton\n");
        (code, output) = Launch("--scene", "Showroom", "--size", "540x960", "--frames", "60", "--dt", "0.0166667", "--no-vsync", "--script", script, "--screenshot", off, "--data-dir", run.Folder);
        Assert.True(code == 0, output);
        var a = PngImage.Read(on);
        var b = PngImage.Read(off);
        // The edge of the floor lies in the blurred band above the focus; the box sits in the focus band.
        float edge = Difference(a, b, 0, 330, a.Width, 370);
        float box = Difference(a, b, ShowroomBoxLeft, 470, ShowroomBoxLeft + 60, 520);
        Assert.True(edge > 1.5f, $"the blurred band hardly changed: {edge:F2} per channel");
        Assert.True(box < edge / 2, $"the focus band changed {box:F2}, the blurred one {edge:F2}");
    }

    const int ShowroomBoxLeft = 220;

    // Mean absolute difference per channel (0 to 255) over a box of rows and columns.
    static float Difference(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        // The upper bounds are exclusive and the box must not be empty, since zero divided by zero
        // gives NaN. One pixel that differs by 10, 0 and 5 yields 15 / 3 = 5.
        long sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n += 3;
            }
        return sum / (float)n;
    }

    // Where the engine's own camera maths put a world point in the picture (rows from the top).
    static (int X, int Y) Project(Vector3 world, PngImage image)
    {
        // Loads the same scene without a window, just to use its main camera.
        using var rt = new HeadlessRuntime();
        ShowroomScene.Register(rt.Scenes);
        rt.Scenes.LoadNow(ShowroomScene.Name);
        var cam = rt.Rendering.MainCamera!;
        // No window sets the aspect here, so it is taken from the picture. With another value the
        // X positions would be off.
        cam.Aspect = image.Width / (float)image.Height;
        var v = cam.WorldToViewportPoint(world);
        // Viewport Y grows upwards and picture rows grow downwards, hence 1 - Y: the point (0.5,
        // 0.75) in a 540 by 960 picture is column 270, row 240.
        return ((int)(v.X * image.Width), (int)((1f - v.Y) * image.Height));
    }

    [LinuxFact]
    public void without_a_display_the_window_fails_with_one_clear_line_and_exit_code_1()
    {
        using var run = new HostRun();
        var (code, output) = Launch(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, "--scene", "Showroom", "--frames", "5", "--data-dir", run.Folder);
        Assert.Equal(1, code);
        // The whole output is compared, so a stack trace or a second line would fail the test.
        Assert.Equal(Somnia.Desktop.Host.WindowHost.NoDisplay, output.Trim());
    }

    static (int Code, string Output) Launch(params string[] args) => Launch(null, args);

    internal static (int Code, string Output) Launch(Action<ProcessStartInfo>? setup, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Somnia.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        setup?.Invoke(psi);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + err.Result);
    }
}
