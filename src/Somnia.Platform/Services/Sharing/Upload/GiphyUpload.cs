using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// The package's clip upload. With an endpoint configured it goes through the hosting service's API
/// (<see cref="GifUploadClient"/>); with none it files the GIF into the player's pictures folder and
/// hands back its file:// link, with the same progress and callbacks. Either way it runs in the
/// background, its callbacks arrive on the main thread, and exactly one of completion or failure comes.
/// </summary>
public static class GiphyUpload
{
    /// <summary>True while uploads go through the hosting service's API.</summary>
    public static bool UsingApi => ShareServices.UploadUrl is not null;

    /// <summary>
    /// Uploads <paramref name="path"/> with the tags; the user name and API key go along only when both
    /// are given. Source links are not sent and the GIF is not hidden.
    /// </summary>
    public static void Upload(string path, string tags, string? username, string? apiKey,
        Action<float>? onProgress, Action<string> onCompleted, Action<string> onFailed)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        ArgumentNullException.ThrowIfNull(onFailed);
        var rt = Runtime.Current ?? throw new InvalidOperationException("An upload needs a running game.");
        var endpoint = ShareServices.UploadUrl;
        var timeout = ShareServices.UploadTimeout;
        var folder = ShareServices.Pictures;
        var stamp = rt.Device.Now;
        int lastStep = -1;
        var progress = new Progress(p =>
        {
            int step = (int)(p * 20);
            if (step == lastStep || onProgress is null) return;
            lastStep = step;
            rt.RunOnMainThread(() => onProgress(p));
        });
        Task.Run(async () =>
        {
            UploadOutcome outcome;
            try
            {
                if (endpoint is not null)
                {
                    using var client = new GifUploadClient(endpoint, timeout);
                    outcome = await client.UploadAsync(path, tags, username, apiKey, progress).ConfigureAwait(false);
                }
                else outcome = FileLocally(path, folder, stamp, progress);
            }
            catch (Exception e)
            {
                outcome = new UploadOutcome(null, ServerText.Clean(e.Message));
            }
            rt.RunOnMainThread(() =>
            {
                if (outcome.Link is { } link) onCompleted(link);
                else
                {
                    rt.Log.Write(LogLevel.Warning, $"The GIF upload failed: {outcome.Error}");
                    onFailed(outcome.Error ?? "unknown error");
                }
            });
        });
    }

    /// <summary>The stand-in for the hosting service: a copy under a new name in the pictures folder.</summary>
    internal static UploadOutcome FileLocally(string path, string folder, DateTime stamp, IProgress<float>? progress)
    {
        string? target = null;
        try
        {
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using (var copy = ShareFiles.CreateUnique(folder, Path.GetFileNameWithoutExtension(path), ".gif", stamp, out target))
            {
                var buffer = new byte[64 * 1024];
                long total = source.Length, done = 0;
                int n;
                while ((n = source.Read(buffer)) > 0)
                {
                    copy.Write(buffer, 0, n);
                    done += n;
                    progress?.Report(total == 0 ? 1f : (float)done / total);
                }
                copy.Flush(true);
            }
            progress?.Report(1f);
            return new UploadOutcome(ShareFiles.Link(target), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing half-copied stays behind.
            if (target is not null)
            {
                try { File.Delete(target); }
                catch (IOException) { }
            }
            // The GIF to file may be the faulty one, or the pictures folder.
            string why = Directory.Exists(path) ? $"{path} is a folder, not a file"
                : !File.Exists(path) ? $"there is no GIF at {path}"
                : ShareFiles.Why(e, folder, target);
            return new UploadOutcome(null, ServerText.Clean(why, 400));
        }
    }

    sealed class Progress : IProgress<float>
    {
        readonly Action<float> report;
        public Progress(Action<float> report) => this.report = report;
        public void Report(float value) => report(value);
    }
}
