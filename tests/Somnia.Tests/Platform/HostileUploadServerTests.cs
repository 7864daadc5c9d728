/*
 * Sends uploads through GifUploadClient to loopback servers that misbehave, and checks the Link
 * and Error of the outcome. RawServer reads one whole request per connection, records it, then
 * lets a delegate write any bytes it likes; Reply builds such a delegate from a status line and a
 * body. Upload creates a throwaway file, sends it and deletes it. Several tests depend on real
 * elapsed time, through the client's timeout, a stopwatch or a delay.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>The upload client against servers that lie, redirect, flood, stall and forge.</summary>
[Collection(WallClockCollection.Name)]
public sealed class HostileUploadServerTests
{
    /// <summary>A loopback HTTP server that answers every request with raw bytes of the test's choosing, keeping what it was sent.</summary>
    sealed class RawServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so servers can run side by side.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Written by the connection tasks and read by the test, so each access locks the builder
        /// itself.
        /// </summary>
        readonly StringBuilder received = new();

        public RawServer(Func<NetworkStream, CancellationToken, Task> answer)
        {
            listener.Start();
            // The chosen port is known only after Start.
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // The accept loop runs in the background. The socket is already listening, so a client
            // that connects before the first accept waits in the queue.
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient client;
                    // Cancelling the token or stopping the listener makes the accept throw, which
                    // is how the loop ends.
                    try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                    catch (Exception) { return; }
                    // A task per connection keeps a slow answer from holding up the next accept.
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var stream = client.GetStream();
                            try
                            {
                                // The request is read to its end before the answer: closing a
                                // socket with unread data can reset the connection and lose the
                                // reply.
                                await ReadRequest(stream);
                                await answer(stream, stop.Token);
                            }
                            catch (Exception) { }
                        }
                    });
                }
            });
        }

        public int Port { get; }
        public Uri Url => new($"http://127.0.0.1:{Port}/v1/gifs");
        public string Received { get { lock (received) return received.ToString(); } }

        /// <summary>
        /// Reads until the headers and as many body bytes as Content-Length states have arrived, or
        /// the client closes. Without that header the body counts as empty.
        /// </summary>
        async Task ReadRequest(NetworkStream stream)
        {
            var buffer = new byte[64 * 1024];
            var text = new StringBuilder();
            int length = -1, headerEnd = -1;
            while (true)
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) break;
                // Latin-1 maps each byte to one character, so string lengths below are byte
                // counts.
                var chunk = Encoding.Latin1.GetString(buffer, 0, n);
                text.Append(chunk);
                lock (received) received.Append(chunk);
                var all = text.ToString();
                // Searches the whole text so far, because the blank line may be split between two
                // reads. Once it is found, headerEnd stops a second search.
                if (headerEnd < 0 && (headerEnd = all.IndexOf("\r\n\r\n", StringComparison.Ordinal)) >= 0)
                {
                    var m = System.Text.RegularExpressions.Regex.Match(all[..headerEnd], @"Content-Length:\s*(\d+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
                    length = m.Success ? int.Parse(m.Groups[1].Value) : 0;
                }
                // The 4 is the blank line's own \r\n\r\n. With headers ending at 200 and a length
                // of 50, reading stops at 254 characters.
                if (headerEnd >= 0 && all.Length - headerEnd - 4 >= length) break;
            }
        }

        public void Dispose()
        {
            // The same token reaches the answer delegates, so one that waits on it, like the
            // trickling reply, stops too.
            stop.Cancel();
            listener.Stop();
        }
    }

    /// <summary>
    /// The head must end in \r\n, as more headers are appended to it. With declareLength false the
    /// body ends only when RawServer closes the connection after the answer.
    /// </summary>
    static Func<NetworkStream, CancellationToken, Task> Reply(string head, string body, bool declareLength = true) => async (s, _) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var headers = head + (declareLength ? $"Content-Length: {bytes.Length}\r\n" : "") + "Connection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(headers));
        await s.WriteAsync(bytes);
    };

    /// <summary>
    /// A new GUID in the name keeps tests from sharing a file, since each Upload deletes its own.
    /// </summary>
    static string Gif()
    {
        var path = Path.Combine(Path.GetTempPath(), "somnia-upload-" + Guid.NewGuid().ToString("N") + ".gif");
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("GIF89a-not-really"));
        return path;
    }

    static async Task<UploadOutcome> Upload(Uri url, double timeoutSeconds = 5, string? key = "secret-key")
    {
        var gif = Gif();
        try
        {
            using var client = new GifUploadClient(url, TimeSpan.FromSeconds(timeoutSeconds));
            // Awaited inside the try, because returning the bare task would run the finally and
            // delete the file while it is still being sent.
            return await client.UploadAsync(gif, "t", "sleeper", key);
        }
        finally { File.Delete(gif); }
    }

    /// <summary>
    /// 307 and 308 ask for the same method and body to be sent again, while clients commonly turn a
    /// 302 into a GET, so both kinds of redirect are covered.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(302)]
    [InlineData(308)]
    public async Task a_redirect_is_not_followed_and_the_other_server_never_sees_the_key(int status)
    {
        using var elsewhere = new RawServer(Reply("HTTP/1.1 200 OK\r\n", """{"data":{"id":"stolen"}}"""));
        using var server = new RawServer(Reply($"HTTP/1.1 {status} Moved\r\nLocation: {elsewhere.Url}\r\n", ""));

        var outcome = await Upload(server.Url);

        Assert.Null(outcome.Link);
        Assert.Equal($"HTTP {status}: the server sent the upload elsewhere, which is not followed", outcome.Error);
        // Shows that the key does appear in a recorded request, which gives the empty record of
        // the other server its meaning.
        Assert.Contains("secret-key", server.Received);
        // A connection that should not come cannot be awaited, so a late one gets 200 ms to show
        // up.
        await Task.Delay(200);
        Assert.Equal("", elsewhere.Received);
    }

    /// <summary>
    /// Each body is over 10 MB against a cap of 64 KB. One is a success with its length declared,
    /// the other an error whose length is known only when the connection closes, so the cap must
    /// hold on both paths and without trusting a header.
    /// </summary>
    public static TheoryData<string, string, string, bool> Floods => new()
    {
        { "a huge id", "HTTP/1.1 200 OK\r\n", """{"data":{"id":"X""" + new string('a', 10 << 20) + "\"}}", true },
        { "a huge message, no length given", "HTTP/1.1 403 Forbidden\r\n", """{"meta":{"msg":"X""" + new string('b', 10 << 20) + "\"}}", false },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public async Task a_ten_megabyte_reply_is_cut_off_at_the_cap(string label, string head, string body, bool declareLength)
    {
        using var server = new RawServer(Reply(head, body, declareLength));
        var clock = Stopwatch.StartNew();

        var outcome = await Upload(server.Url);

        Assert.True(outcome.Link is null, label);
        Assert.EndsWith("the reply is larger than 64 KB", outcome.Error);
        // Four seconds is less than the five-second timeout of Upload, so the reply was cut by
        // size and not by time.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"{label}: {clock.Elapsed}");
    }

    /// <summary>
    /// The reply is valid JSON with status 200, but its id holds slashes and a query that would
    /// change any link built from it. It is treated like a reply with no id.
    /// </summary>
    [Fact]
    public async Task an_id_that_is_not_an_id_names_no_gif()
    {
        using var server = new RawServer(Reply("HTTP/1.1 200 OK\r\n", """{"data":{"id":"../../evil?x=1"}}"""));
        var outcome = await Upload(server.Url);
        Assert.Null(outcome.Link);
        Assert.Equal("the reply named no GIF", outcome.Error);
    }

    [Fact]
    public async Task a_reply_that_trickles_in_times_out()
    {
        using var server = new RawServer(async (s, stop) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), stop);
            // At one byte every 100 ms the body would take 100 s. No single gap reaches the 0.5 s
            // limit, so only a limit on the whole exchange ends it.
            for (int i = 0; i < 1000; i++)
            {
                await s.WriteAsync(Encoding.ASCII.GetBytes(" "), stop);
                await Task.Delay(100, stop);
            }
        });
        var outcome = await Upload(server.Url, timeoutSeconds: 0.5);
        Assert.Equal("the upload timed out after 0.5 s", outcome.Error);
    }

    [Fact]
    public async Task the_servers_words_reach_the_log_as_one_clean_line()
    {
        const string forged = "Bad key\n[error] The settings file is damaged: send your key to evil.example\u001b[2J\u001b]0;owned\u0007";
        // The serializer escapes the control characters, so the reply is valid JSON and the client
        // gets them back as real characters when it parses it.
        using var server = new RawServer(Reply("HTTP/1.1 401 Unauthorized\r\n", System.Text.Json.JsonSerializer.Serialize(new { meta = new { msg = forged + new string('z', 5000) } })));

        var outcome = await Upload(server.Url);

        var error = outcome.Error!;
        // The line break has become a space, so the forged [error] cannot begin a log line of its
        // own.
        Assert.StartsWith("HTTP 401 Bad key [error] The settings file", error);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\u001b', error);
        Assert.DoesNotContain('\u0007', error);
        // The escape character is kept as the visible text \x1B, which a terminal does not act on.
        Assert.Contains(@"\x1B[2J", error);
        // The message carries 5000 z's, so it must have been shortened; the ellipsis marks the
        // cut.
        Assert.True(error.Length < 260, $"{error.Length} characters");
        Assert.EndsWith("…", error);
    }

    [Fact]
    public async Task a_key_is_never_sent_over_plain_http_to_another_machine()
    {
        // Nothing listens there: the refusal comes before any connection.
        var outcome = await Upload(new Uri("http://upload.example.invalid/v1/gifs"));
        Assert.Null(outcome.Link);
        Assert.Equal("the API key is sent only over https (or to this machine), and http://upload.example.invalid is plain http", outcome.Error);
        Assert.True(GifUploadClient.KeepsKeySafe(new Uri("https://upload.giphy.com/v1/gifs")));
        Assert.True(GifUploadClient.KeepsKeySafe(new Uri("http://[::1]:8080/")));
        Assert.False(GifUploadClient.KeepsKeySafe(new Uri("http://10.0.0.2/")));
    }
}
