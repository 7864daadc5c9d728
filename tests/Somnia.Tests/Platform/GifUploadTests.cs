/*
 * Drives the GIF upload at two levels. The client is awaited directly against a small HTTP server
 * on the loopback address, which records the request and sends a canned reply, to check the fields
 * sent, the link built and the reason given for each failure. The package entry point is then run
 * with a headless runtime, where callbacks arrive only as frames are stepped, once with an
 * endpoint that refuses connections and once with none, when the GIF is filed locally.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>The real upload client against a loopback server of the test's own.</summary>
[Collection(WallClockCollection.Name)]
public class GifUploadTests
{
    /// <summary>Answers every POST with one status and body (or never, when hanging), keeping what it received.</summary>
    sealed class LoopbackServer : IDisposable
    {
        readonly HttpListener listener = new();
        readonly Task loop;
        /// <summary>
        /// Ends the accept loop and also releases a request that is being held open.
        /// </summary>
        readonly CancellationTokenSource stop = new();

        public LoopbackServer(int status, string body, bool hang = false)
        {
            // The prefix needs a definite port number, so one is picked before the listener
            // starts.
            Port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            listener.Start();
            loop = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes this wait throw, which is how an idle loop ends.
                    try { ctx = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Latin-1 maps each byte to one character, so the binary GIF inside the
                    // multipart body can be read as text and searched for field names.
                    using var reader = new StreamReader(ctx.Request.InputStream, Encoding.Latin1);
                    // Stored before any reply goes out, so a test that has awaited its upload can
                    // read the request at once.
                    Received = await reader.ReadToEndAsync();
                    ContentType = ctx.Request.ContentType;
                    if (hang)
                    {
                        // Holds the request without an answer until Dispose cancels the token, so
                        // the client has to run into its own timeout.
                        try { await Task.Delay(Timeout.Infinite, stop.Token); }
                        catch (OperationCanceledException) { }
                        return;
                    }
                    ctx.Response.StatusCode = status;
                    var bytes = Encoding.UTF8.GetBytes(body);
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
            });
        }

        public int Port { get; }
        public Uri Url => new($"http://127.0.0.1:{Port}/v1/gifs");
        public string? Received { get; private set; }
        public string? ContentType { get; private set; }

        public void Dispose()
        {
            // Cancelling frees a held request and closing frees a waiting accept; only then can
            // the loop finish within the two seconds allowed.
            stop.Cancel();
            listener.Close();
            try { loop.Wait(2000); }
            catch (AggregateException) { }
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped again, so the number
        // can serve either a new server or an address where nothing listens.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static string WriteGif(TempShareFolder folder)
    {
        Directory.CreateDirectory(folder.Work);
        var path = Path.Combine(folder.Work, "animated_screenshot.gif");
        using var clip = ClipFrames.Clip(16, 16, 2);
        // Both the clip and the file are disposed on return, so the GIF is complete and closed
        // before an upload opens it.
        using var file = File.Create(path);
        GifEncoder.Encode(clip.Frames, 16, 16, 15, 0, 80, file);
        return path;
    }

    [Fact]
    public async Task a_successful_upload_posts_the_fields_and_returns_the_link_of_data_id()
    {
        using var folder = new TempShareFolder();
        var gif = WriteGif(folder);
        using var server = new LoopbackServer(200, """{"data":{"id":"abc123"},"meta":{"status":200,"msg":"OK"}}""");
        using var client = new GifUploadClient(server.Url, TimeSpan.FromSeconds(10));
        var progress = new List<float>();

        var outcome = await client.UploadAsync(gif, "game,fun,night", "sleeper", "k-123", new SyncProgress(progress.Add));

        // The link is not in the reply; it is made from LinkBase and the id found under data.
        Assert.Equal(GifUploadClient.LinkBase + "abc123", outcome.Link);
        Assert.Null(outcome.Error);
        Assert.StartsWith("multipart/form-data", server.ContentType);
        var body = server.Received!;
        foreach (var field in new[] { "api_key", "username", "tags", "file" }) Assert.Contains($"name={field}", body);
        Assert.Contains("k-123", body);
        Assert.Contains("game,fun,night", body);
        // The GIF signature shows that the file's bytes were sent, not just its name.
        Assert.Contains("GIF89a", body);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public async Task without_both_account_values_no_key_or_name_is_sent()
    {
        using var folder = new TempShareFolder();
        var gif = WriteGif(folder);
        using var server = new LoopbackServer(200, """{"data":{"id":"x"}}""");
        using var client = new GifUploadClient(server.Url, TimeSpan.FromSeconds(10));
        // A user name without a key counts as no account, so neither field may be sent.
        await client.UploadAsync(gif, "t", "sleeper", null);
        Assert.DoesNotContain("name=api_key", server.Received!);
        Assert.DoesNotContain("name=username", server.Received!);
        Assert.DoesNotContain("sleeper", server.Received!);
    }

    /// <summary>
    /// Each row holds a label, the status, the reply body, whether the server hangs, and the exact
    /// error expected. The service's own message is preferred, then the status name; a 200 without
    /// an id is still a failure.
    /// </summary>
    public static TheoryData<string, int, string, bool, string> Failures => new()
    {
        { "error status with the service's message", 403, """{"meta":{"status":403,"msg":"Invalid API key"}}""", false, "HTTP 403 Invalid API key" },
        { "error status without a body", 500, "", false, "HTTP 500 InternalServerError" },
        { "a reply without an id", 200, """{"data":{}}""", false, "the reply named no GIF" },
        { "a reply that is not JSON", 200, "<html>", false, "the reply named no GIF" },
        { "no reply in time", 200, "", true, "the upload timed out after 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task a_failed_upload_gives_its_reason_without_the_key_and_keeps_the_file(string label, int status, string body, bool hang, string error)
    {
        using var folder = new TempShareFolder();
        var gif = WriteGif(folder);
        using var server = new LoopbackServer(status, body, hang);
        // Every row uses this timeout but only the hanging one should reach it; that row's
        // expected text contains the 0.5, so the two must change together.
        using var client = new GifUploadClient(server.Url, TimeSpan.FromSeconds(0.5));

        var outcome = await client.UploadAsync(gif, "t", "sleeper", "secret-key");

        Assert.True(outcome.Link is null, label);
        Assert.Equal(error, outcome.Error);
        Assert.DoesNotContain("secret-key", outcome.Error!);
        Assert.True(File.Exists(gif), "the exported GIF stays for a retry");
    }

    [Fact]
    public async Task a_refused_connection_is_an_error_not_a_link()
    {
        using var folder = new TempShareFolder();
        var gif = WriteGif(folder);
        // The port was released and nothing listens on it, so the connection is refused well
        // before the timeout.
        using var client = new GifUploadClient(new Uri($"http://127.0.0.1:{FreePort()}/v1/gifs"), TimeSpan.FromSeconds(5));
        var outcome = await client.UploadAsync(gif, "t", null, null);
        Assert.Null(outcome.Link);
        Assert.Contains("refused", outcome.Error!, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void through_the_package_each_upload_ends_in_exactly_one_callback_on_the_main_thread()
    {
        using var rt = new HeadlessRuntime();
        using var folder = new TempShareFolder();
        var gif = WriteGif(folder);
        int main = Environment.CurrentManagedThreadId;
        var ends = new List<string>();
        // Setting an endpoint selects the upload over HTTP; this one has no listener, so the
        // upload must end in the failure callback.
        ShareServices.UploadUrl = new Uri($"http://127.0.0.1:{FreePort()}/v1/gifs");
        Assert.True(GiphyUpload.UsingApi);

        GiphyUpload.Upload(gif, "t", null, null, null, l => ends.Add("done " + l), e => { Assert.Equal(main, Environment.CurrentManagedThreadId); ends.Add("failed"); });
        Assert.True(folder.StepUntil(rt, () => ends.Count > 0));
        // Thirty more frames give a second callback time to show up before the list is compared.
        rt.Step(30);
        Assert.Equal(new[] { "failed" }, ends);
    }

    [Fact]
    public void with_no_endpoint_the_gif_is_filed_in_the_pictures_folder_under_a_new_name_each_time()
    {
        using var rt = new HeadlessRuntime();
        using var folder = new TempShareFolder();
        var gif = WriteGif(folder);
        Assert.False(GiphyUpload.UsingApi);
        var links = new List<string>();
        var progress = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            // The same file is uploaded twice, and an error callback fails the test at once.
            GiphyUpload.Upload(gif, "t", null, null, progress.Add, links.Add, e => Assert.Fail(e));
            int want = i + 1;
            Assert.True(folder.StepUntil(rt, () => links.Count == want));
        }

        var files = folder.PictureFiles("*.gif");
        Assert.Equal(2, files.Length);
        Assert.NotEqual(links[0], links[1]);
        foreach (var link in links)
        {
            // The link here is a file URI; LocalPath turns it back into a path so the filed copy
            // can be compared byte for byte.
            var local = new Uri(link);
            Assert.True(local.IsFile);
            Assert.Equal(File.ReadAllBytes(gif), File.ReadAllBytes(local.LocalPath));
        }
        Assert.Equal(1f, progress[^1]);
    }

    /// <summary>
    /// Reports on the calling thread. Progress&lt;T&gt; would post its values, and the last one
    /// could arrive after the assertion that reads it.
    /// </summary>
    sealed class SyncProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
