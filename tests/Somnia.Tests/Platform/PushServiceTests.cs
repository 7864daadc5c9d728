/*
 * Exercises PushService, the static push notification front end, against a HeadlessRuntime, and
 * PushConfiguration, which looks up the application identifier. xUnit builds the class anew for
 * each test, so the runtime and temporary folder are fresh, and Dispose removes both. The service
 * tests configure through the StartInit chain, which takes effect at EndInit, then read the
 * outcome from the runtime's log or from a handler run by a stepped frame.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Push;

namespace Somnia.Tests.Platform;

public sealed class PushServiceTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "somnia-push-" + Guid.NewGuid().ToString("N"));

    public PushServiceTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        rt.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void the_log_names_the_application_by_the_end_of_its_identifier_only()
    {
        PushService.StartInit("4f1c2a90-5d6e-4b7a-9c3d-2e1f0a8b7c6d").EndInit();
        var line = Assert.Single(rt.LogLines.Entries, e => e.Text.StartsWith("Push service started")).Text;
        // Only the last four characters, 7c6d, reach the log. An identifier as short as "app-1" is
        // replaced by its length, since four of its five characters would give nearly everything
        // away.
        Assert.Equal("Push service started for application …7c6d.", line);
        Assert.Equal("(5 characters)", PushService.Masked("app-1"));
    }

    [Fact]
    public void the_service_starts_once_and_hands_opened_notifications_to_the_handler_on_the_next_frame()
    {
        var opened = new List<string>();
        PushService.StartInit("app-1").HandleNotificationOpened(n => opened.Add(n.Title)).EndInit();
        // The second start is ignored: AppId stays "app-1" and no second log line appears.
        PushService.StartInit("app-2").EndInit();
        Assert.Equal("app-1", PushService.AppId);
        Assert.Single(rt.LogLines.Entries, e => e.Text.StartsWith("Push service started"));

        // Open returning true means only that the notification was accepted. The list stays empty
        // until Step runs the handler.
        Assert.True(PushService.Open(new OpenedNotification("Gift", "Ready")));
        Assert.Empty(opened);
        rt.Step();
        Assert.Equal(new[] { "Gift" }, opened);
    }

    [Fact]
    public void without_an_identifier_the_service_stays_off_and_says_so_once()
    {
        PushService.StartInit("").EndInit();
        // Blanks count as no identifier, and two failed starts still leave a single log line.
        PushService.StartInit("  ").EndInit();
        Assert.False(PushService.IsStarted);
        Assert.False(PushService.Open(new OpenedNotification("Gift", "Ready")));
        Assert.Single(rt.LogLines.Entries, e => e.Text.Contains("no application identifier"));
    }

    [Theory]
    [InlineData("from-env", "{\"appId\": \"from-file\"}", "from-env")]
    [InlineData(null, "{\"appId\": \" from-file \"}", "from-file")]
    [InlineData(null, null, "")]
    [InlineData(null, "{\"appId\": 42}", "")]
    [InlineData(null, "not json", "")]
    public void the_identifier_comes_from_the_environment_or_the_config_file(string? env, string? file, string expected)
    {
        if (file is not null) File.WriteAllText(Path.Combine(folder, PushConfiguration.FileName), file);
        // The environment is passed in as a function, so no real variable is touched. A value
        // there beats the file; the file's text is trimmed, and a number, broken JSON or a missing
        // file gives an empty string.
        Assert.Equal(expected, PushConfiguration.Read(folder, "PUSH_ID", name => name == "PUSH_ID" ? env : null));
    }
}
