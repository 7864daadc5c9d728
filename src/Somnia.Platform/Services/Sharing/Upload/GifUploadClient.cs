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
/// </summary>
public sealed class GifUploadClient : IDisposable
{
    /// <summary>Where the links of uploaded GIFs point.</summary>
    public const string LinkBase = "https://giphy.com/gifs/";

    readonly HttpClient http;
    readonly Uri endpoint;
    readonly TimeSpan timeout;

    public GifUploadClient(Uri endpoint, TimeSpan timeout)
    {
        this.endpoint = endpoint;
        this.timeout = timeout;
        // The timeout is ours (a linked token), so it covers connecting, sending and reading alike.
        http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<UploadOutcome> UploadAsync(string path, string tags, string? username, string? apiKey,
        IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
            using var form = new MultipartFormDataContent();
            if (!string.IsNullOrEmpty(username) && !string.IsNullOrEmpty(apiKey))
            {
                form.Add(new StringContent(apiKey), "api_key");
                form.Add(new StringContent(username), "username");
            }
            form.Add(new StringContent(tags ?? ""), "tags");
            var body = new ProgressContent(file, progress);
            body.Headers.ContentType = new MediaTypeHeaderValue("image/gif");
            form.Add(body, "file", Path.GetFileName(path));

            using var response = await http.PostAsync(endpoint, form, timer.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new UploadOutcome(null, $"HTTP {(int)response.StatusCode} {Reason(response.StatusCode, text)}");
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
            return new UploadOutcome(null, e.InnerException?.Message ?? e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UploadOutcome(null, e.Message);
        }
    }

    /// <summary>data.id of the reply, or null when it is not there.</summary>
    internal static string? GifId(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(id.GetString()))
                return id.GetString();
        }
        catch (JsonException) { }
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
                return msg.GetString()!;
        }
        catch (JsonException) { }
        return status.ToString();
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
