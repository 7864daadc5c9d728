using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Somnia.Platform.Services;

/// <summary>The end of one upload: the GIF's link, or the reason it failed (never both).</summary>
public readonly record struct UploadOutcome(string? Link, string? Error)
{
    public bool Succeeded => Link is not null;
}

/// <summary>
/// Uploads a GIF to the hosting service's public upload API: a multipart POST with the fields
/// "api_key" and "username" (only when both are configured), "tags" and "file"; the JSON reply's
/// data.id names the GIF, and its link is made from that. Every failure (refused, timed out, an error
/// status, a reply without an id) comes back as an error text that holds neither key nor account.
/// It trusts the server with nothing: a redirect is not followed (it would carry the key elsewhere),
/// the key goes only over https or to this machine, the reply is read to <see cref="MaxReply"/> at
/// most, an id must look like one, and the server's words are cleaned (<see cref="ServerText"/>).
/// </summary>
public sealed class GifUploadClient : IDisposable
{
    /// <summary>Where the links of uploaded GIFs point.</summary>
    public const string LinkBase = "https://giphy.com/gifs/";

    /// <summary>The most of a reply that is read: the service's answers take a few hundred bytes.</summary>
    public const int MaxReply = 64 * 1024;

    readonly HttpClient http;
    readonly Uri endpoint;
    readonly TimeSpan timeout;

    public GifUploadClient(Uri endpoint, TimeSpan timeout)
    {
        this.endpoint = endpoint;
        this.timeout = timeout;
        // The timeout is ours (a linked token), so it covers connecting, sending and reading alike.
        http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxReply,
        };
    }

    public async Task<UploadOutcome> UploadAsync(string path, string tags, string? username, string? apiKey,
        IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        bool withAccount = !string.IsNullOrEmpty(username) && !string.IsNullOrEmpty(apiKey);
        if (withAccount && !KeepsKeySafe(endpoint))
            return new UploadOutcome(null, $"the API key is sent only over https (or to this machine), and {ServerText.Clean(endpoint.GetLeftPart(UriPartial.Authority))} is plain http");
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
            using var form = new MultipartFormDataContent();
            if (withAccount)
            {
                form.Add(new StringContent(apiKey!), "api_key");
                form.Add(new StringContent(username!), "username");
            }
            form.Add(new StringContent(tags ?? ""), "tags");
            var body = new ProgressContent(file, progress);
            body.Headers.ContentType = new MediaTypeHeaderValue("image/gif");
            form.Add(body, "file", Path.GetFileName(path));

            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = form };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
                return new UploadOutcome(null, $"HTTP {status}: the server sent the upload elsewhere, which is not followed");
            var text = await ReadReply(response.Content, timer.Token).ConfigureAwait(false);
            if (text is null) return new UploadOutcome(null, $"HTTP {status}: the reply is larger than {MaxReply / 1024} KB");
            if (!response.IsSuccessStatusCode)
                return new UploadOutcome(null, $"HTTP {status} {Reason(response.StatusCode, text)}");
            var id = GifId(text);
            if (id is null) return new UploadOutcome(null, "the reply named no GIF");
            progress?.Report(1f);
            return new UploadOutcome(LinkBase + Uri.EscapeDataString(id), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new UploadOutcome(null, $"the upload timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new UploadOutcome(null, "the upload was cancelled");
        }
        catch (HttpRequestException e)
        {
            return new UploadOutcome(null, ServerText.Clean(e.InnerException?.Message ?? e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UploadOutcome(null, ServerText.Clean(e.Message));
        }
    }

    /// <summary>An account's key may travel only where nobody else can read it.</summary>
    public static bool KeepsKeySafe(Uri endpoint) => endpoint.Scheme == Uri.UriSchemeHttps || endpoint.IsLoopback;

    // At most MaxReply bytes, as UTF-8; null when the server sends more.
    static async Task<string?> ReadReply(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxReply) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxReply + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0) total += n;
        return total > MaxReply ? null : System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>data.id of the reply, or null when it is not there or not an id (letters, digits, '-' and '_', at most 64).</summary>
    internal static string? GifId(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && IsId(id.GetString()))
                return id.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        return null;
    }

    // The service's own message (meta.msg) when it sent one, else the status's name.
    static string Reason(HttpStatusCode status, string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("meta", out var meta)
                && meta.ValueKind == JsonValueKind.Object && meta.TryGetProperty("msg", out var msg) && msg.ValueKind == JsonValueKind.String)
                return ServerText.Clean(msg.GetString());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        return status.ToString();
    }

    static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    public void Dispose() => http.Dispose();

    /// <summary>The file as a request body, reporting how much of it has gone out.</summary>
    sealed class ProgressContent : HttpContent
    {
        readonly Stream source;
        readonly IProgress<float>? progress;

        public ProgressContent(Stream source, IProgress<float>? progress)
        {
            this.source = source;
            this.progress = progress;
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            await SerializeToStreamAsync(stream, context, CancellationToken.None).ConfigureAwait(false);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancel)
        {
            var buffer = new byte[64 * 1024];
            long total = source.Length, sent = 0;
            source.Position = 0;
            int n;
            while ((n = await source.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                await stream.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
                sent += n;
                // The last step waits for the reply.
                progress?.Report(total == 0 ? 0.95f : 0.95f * sent / total);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = source.Length;
            return true;
        }
    }
}
