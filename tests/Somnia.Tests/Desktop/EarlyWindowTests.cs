using Somnia.Desktop;

namespace Somnia.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class EarlyWindowTests
{
    [Theory]
    [InlineData(true, "--scene", "Main", "--mute")]
    [InlineData(true)]
    [InlineData(true, "--size", "abc")]
    [InlineData(false, "--scene", "Main", "--headless")]
    [InlineData(false, "--headless=true")]
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "-?")]
    [InlineData(false, "--version")]
    [InlineData(false, "--write-icons", "/tmp/icons")]
    public void only_a_command_that_may_want_a_window_opens_one_before_it_is_read(bool early, params string[] args) =>
        Assert.Equal(early, Program.MayOpenWindowEarly(args));

    // The command itself opens its window while its line is read: what the line refuses still ends
    // the run with the refusal, and a run it finds headless still runs without a window.
    [DisplayFact]
    public void a_line_read_while_the_window_opens_still_refuses_and_still_runs_headless()
    {
        using var run = new HostRun();
        var (code, output) = WindowSmokeTests.Launch(null, "--size", "abc", "--data-dir", run.Folder);
        Assert.True(code == 2, output);
        Assert.Contains("--size needs WIDTHxHEIGHT", output);

        (code, output) = WindowSmokeTests.Launch(null, "--seed", "x", "--frames", "1", "--data-dir", run.Folder);
        Assert.True(code == 2, output);
        Assert.Contains("--seed needs a whole number", output);

        // Its words in a response file: the command sees no "--headless" until the line is read.
        var trace = Path.Combine(run.Folder, "trace.jsonl");
        var words = run.File("headless.rsp", "--headless\n--frames\n3\n");
        (code, output) = WindowSmokeTests.Launch(null, "@" + words, "--scene", "Main", "--trace", trace, "--data-dir", run.Folder);
        Assert.True(code == 0, output);
        Assert.Contains("\"type\":\"state\"", File.ReadAllText(trace));
    }

    [DisplayFact]
    public void main_opened_early_draws_its_first_frame_and_says_when()
    {
        using var run = new HostRun();
        var png = Path.Combine(run.Folder, "main.png");
        var (code, output) = WindowSmokeTests.Launch(null, "--scene", "Main", "--mute", "--size", "540x960", "--frames", "2", "--verbose", "--screenshot", png, "--data-dir", run.Folder);
        Assert.True(code == 0, output);
        Assert.Contains("First frame after", output);
        var image = PngImage.Read(png);
        Assert.Equal((540, 960), (image.Width, image.Height));
    }
}
