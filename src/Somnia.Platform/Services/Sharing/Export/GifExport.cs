using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Device;

namespace Somnia.Platform.Services;

/// <summary>
/// Exports a clip to a GIF file on a worker thread of the given priority. Progress (0 to 1) and the
/// end arrive on the main thread: completion with the file's path, or failure with the reason. The
/// file is written beside its final name and renamed at the end, so no half-written GIF is left.
/// </summary>
public static class GifExport
{
    /// <summary>Seconds the last export took on its thread (for the log and the benchmark).</summary>
    public static double LastSeconds { get; private set; }

    public static void ExportGif(RecordedClip clip, string fileName, int loop, int quality, ThreadPriority threadPriority,
        Action<RecordedClip, float>? onProgress, Action<RecordedClip, string> onCompleted, Action<RecordedClip, string>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(onCompleted);
        var rt = Runtime.Current ?? throw new InvalidOperationException("A GIF export needs a running game.");
        var path = Path.Combine(ShareServices.Work, SafeName(fileName, "animated_screenshot") + ".gif");
        if (!clip.BeginRead())
        {
            onFailed?.Invoke(clip, "the clip was already disposed");
            return;
        }
        var thread = new Thread(() => Run(rt, clip, path, loop, quality, onProgress, onCompleted, onFailed))
        {
            IsBackground = true,
            Priority = threadPriority,
            Name = "GIF export",
        };
        thread.Start();
    }

    static void Run(Runtime rt, RecordedClip clip, string path, int loop, int quality,
        Action<RecordedClip, float>? onProgress, Action<RecordedClip, string> onCompleted, Action<RecordedClip, string>? onFailed)
    {
        var clock = RealTimer.StartNew();
        string? error = null;
        string temp = path + ".part";
        int lastStep = -1;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                GifEncoder.Encode(clip.Frames, clip.Width, clip.Height, clip.FramesPerSecond, loop, quality, file, p =>
                {
                    // A main-thread call per tenth is plenty for a bar.
                    int step = (int)(p * 10);
                    if (step == lastStep || onProgress is null) return;
                    lastStep = step;
                    rt.RunOnMainThread(() => onProgress(clip, p));
                }, GifEncoder.DefaultWorkers);
                file.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = ShareFiles.Why(e, Path.GetDirectoryName(path)!, path);
            try { File.Delete(temp); }
            catch (IOException) { }
        }
        catch (Exception e) when (e is ImageMagick.MagickException or ArgumentException)
        {
            error = e.Message;
            try { File.Delete(temp); }
            catch (IOException) { }
        }
        finally
        {
            clip.EndRead();
        }
        LastSeconds = clock.Elapsed.TotalSeconds;
        double seconds = LastSeconds;
        rt.RunOnMainThread(() =>
        {
            if (error is null)
            {
                rt.Log.Write(LogLevel.Info, $"GIF exported to {path} in {seconds:0.00} s.");
                onCompleted(clip, path);
            }
            else
            {
                rt.Log.Write(LogLevel.Error, $"The GIF export failed: {error}");
                onFailed?.Invoke(clip, error);
            }
        });
    }

    /// <summary>A file name without folders or characters a file system may refuse.</summary>
    internal static string SafeName(string? name, string fallback)
    {
        if (string.IsNullOrWhiteSpace(name)) return fallback;
        var invalid = Path.GetInvalidFileNameChars();
        var chars = Path.GetFileNameWithoutExtension(name.Trim()).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] == '/' || chars[i] == '\\') chars[i] = '_';
        var safe = new string(chars).Trim('.', ' ');
        return safe.Length == 0 ? fallback : safe;
    }
}
