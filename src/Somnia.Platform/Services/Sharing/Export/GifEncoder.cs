using ImageMagick;

namespace Somnia.Platform.Services;

/// <summary>
/// Writes a clip as an animated GIF89a through Magick.NET: one local palette per frame, frame delays
/// in hundredths of a second that add up to the clip's true length, and the loop count.
/// </summary>
public static class GifEncoder
{
    /// <summary>
    /// Colours and dithering for a quality of 1 to 100 (higher is better): from 80 up the full 256
    /// colours, fewer below; dithering from 50 up.
    /// </summary>
    public static QuantizeSettings Quantize(int quality)
    {
        quality = System.Math.Clamp(quality, 1, 100);
        uint colors = quality >= 80 ? 256u : (uint)System.Math.Max(8, (int)System.Math.Round(256.0 * quality / 80.0));
        return new QuantizeSettings
        {
            Colors = colors,
            DitherMethod = quality >= 50 ? DitherMethod.FloydSteinberg : DitherMethod.No,
        };
    }

    /// <summary>
    /// Delay of frame <paramref name="index"/> in hundredths of a second. A GIF counts whole hundredths,
    /// so at 15 fps the delays run 7, 6, 7, ...: together they keep the clip's length.
    /// </summary>
    public static uint Delay(int index, int framesPerSecond) =>
        (uint)(System.Math.Round((index + 1) * 100.0 / framesPerSecond) - System.Math.Round(index * 100.0 / framesPerSecond));

    /// <summary>
    /// Encodes the frames into <paramref name="output"/>. <paramref name="loop"/> is the GIF loop count
    /// (0 repeats forever); a negative value plays once. Frames are quantised on up to
    /// <paramref name="workers"/> threads of the calling thread's priority, each frame on its own palette,
    /// so the result is the same for any number of them. Progress runs from 0 to 1.
    /// </summary>
    public static void Encode(IReadOnlyList<byte[]> frames, int width, int height, int framesPerSecond, int loop, int quality,
        Stream output, Action<float>? progress = null, int workers = 1, CancellationToken cancel = default)
    {
        if (frames.Count == 0) throw new ArgumentException("A GIF needs at least one frame.", nameof(frames));
        var read = new PixelReadSettings((uint)width, (uint)height, StorageType.Char, PixelMapping.RGB);
        var quantize = Quantize(quality);
        var images = new MagickImage?[frames.Count];
        int next = -1, done = 0;
        Exception? failure = null;
        var gate = new object();
        void Work()
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < frames.Count; i = Interlocked.Increment(ref next))
                {
                    if (cancel.IsCancellationRequested || Volatile.Read(ref failure) is not null) return;
                    var image = new MagickImage();
                    image.ReadPixels(frames[i], read);
                    image.AnimationTicksPerSecond = 100;
                    image.AnimationDelay = Delay(i, framesPerSecond);
                    image.GifDisposeMethod = GifDisposeMethod.None;
                    image.Quantize(quantize);
                    images[i] = image;
                    int d = Interlocked.Increment(ref done);
                    if (progress is not null) lock (gate) progress(0.9f * d / frames.Count);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }

        try
        {
            int extra = System.Math.Clamp(workers, 1, frames.Count) - 1;
            var threads = new Thread[extra];
            var priority = Thread.CurrentThread.Priority;
            for (int t = 0; t < extra; t++)
            {
                threads[t] = new Thread(Work) { IsBackground = true, Priority = priority, Name = "GIF frames" };
                threads[t].Start();
            }
            Work();
            foreach (var t in threads) t.Join();
            if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            cancel.ThrowIfCancellationRequested();

            using var collection = new MagickImageCollection();
            for (int i = 0; i < images.Length; i++)
            {
                collection.Add(images[i]!);
                images[i] = null;
            }
            collection[0].AnimationIterations = loop < 0 ? 1u : (uint)loop;
            collection.Write(output, MagickFormat.Gif);
            progress?.Invoke(1f);
        }
        finally
        {
            foreach (var image in images) image?.Dispose();
        }
    }

    /// <summary>Threads an export uses: most of the machine, leaving a core for the game.</summary>
    public static int DefaultWorkers => System.Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
}
