using ImageMagick;

namespace Somnia.Platform.Services;

/// <summary>
/// Writes a clip as an animated GIF89a: one palette for the whole clip (Magick.NET quantises it),
/// no dithering, frame delays in hundredths of a second that add up to the clip's true length, and
/// the loop count. A shared palette and undithered pixels keep what stands still the same from frame
/// to frame, so each frame after the first holds only what changed: far fewer bytes than a dithered
/// palette per frame. Mapping and compressing the frames ourselves puts every frame on a thread.
/// </summary>
public static class GifEncoder
{
    /// <summary>
    /// The clip's palette for a quality of 1 to 100 (higher is better): from 80 up the full 256
    /// colours, fewer below. Never dithered: dither noise changes every frame and costs more bytes
    /// than it saves error.
    /// </summary>
    public static QuantizeSettings Quantize(int quality)
    {
        quality = System.Math.Clamp(quality, 1, 100);
        uint colors = quality >= 80 ? 256u : (uint)System.Math.Max(8, (int)System.Math.Round(256.0 * quality / 80.0));
        return new QuantizeSettings { Colors = colors, DitherMethod = DitherMethod.No };
    }

    /// <summary>Frames the clip's palette is worked out from: spread evenly over the clip.</summary>
    public const int PaletteFrames = 6;

    /// <summary>
    /// Delay of frame <paramref name="index"/> in hundredths of a second. A GIF counts whole hundredths,
    /// so at 15 fps the delays run 7, 6, 7, ...: together they keep the clip's length.
    /// </summary>
    public static uint Delay(int index, int framesPerSecond) =>
        (uint)(System.Math.Round((index + 1) * 100.0 / framesPerSecond) - System.Math.Round(index * 100.0 / framesPerSecond));

    /// <summary>
    /// Encodes the frames into <paramref name="output"/>. <paramref name="loop"/> is the GIF loop count
    /// (0 repeats forever); a negative value plays once. The palette comes from a few frames spread
    /// over the clip; then every frame is mapped onto it, cut down to what changed since the frame
    /// before (the rest left transparent, showing that frame), and compressed on up to
    /// <paramref name="workers"/> threads of the calling thread's priority, so the result is the same
    /// for any number of them. Progress runs from 0 to 1.
    /// </summary>
    public static void Encode(IReadOnlyList<byte[]> frames, int width, int height, int framesPerSecond, int loop, int quality,
        Stream output, Action<float>? progress = null, int workers = 1, CancellationToken cancel = default)
    {
        if (frames.Count == 0) throw new ArgumentException("A GIF needs at least one frame.", nameof(frames));
        if (width <= 0 || height <= 0 || width > ushort.MaxValue || height > ushort.MaxValue)
            throw new ArgumentException($"A GIF cannot be {width} x {height}.", nameof(width));
        for (int i = 0; i < frames.Count; i++)
            if (frames[i].Length < width * height * 3) throw new ArgumentException($"Frame {i} holds fewer than {width} x {height} pixels.", nameof(frames));
        // One index stays free for the pixels a frame leaves as the frame before showed them.
        var settings = Quantize(quality);
        settings.Colors = System.Math.Min(settings.Colors, 255u);
        var palette = Palette(frames, width, height, settings);
        cancel.ThrowIfCancellationRequested();
        progress?.Invoke(0.1f);
        var map = new NearestColour(palette);
        int unchanged = palette.Length / 3;
        int bits = GifWriter.Bits(unchanged + 1);
        var indices = new byte[frames.Count][];
        var parts = new GifWriter.Frame[frames.Count];
        int done = 0;
        var gate = new object();
        void Step()
        {
            int d = Interlocked.Increment(ref done);
            if (progress is not null) lock (gate) progress(0.1f + 0.8f * d / (2 * frames.Count));
        }
        Parallel(frames.Count, workers, cancel, i =>
        {
            indices[i] = new byte[width * height];
            map.Map(frames[i], indices[i]);
            Step();
        });
        cancel.ThrowIfCancellationRequested();
        Parallel(frames.Count, workers, cancel, i =>
        {
            parts[i] = GifWriter.Changes(i == 0 ? null : indices[i - 1], indices[i], width, height, (byte)unchanged, bits);
            Step();
        });
        cancel.ThrowIfCancellationRequested();
        GifWriter.Write(output, width, height, palette, bits, loop < 0 ? 1 : loop, (byte)unchanged, parts, i => Delay(i, framesPerSecond));
        progress?.Invoke(1f);
    }

    /// <summary>
    /// The clip's colours as RGB triples: the frames spread over it, at half their size and one
    /// above the other, quantised by Magick.NET as one picture. Half the size keeps every colour
    /// that covers more than a few pixels and quarters the work.
    /// </summary>
    static byte[] Palette(IReadOnlyList<byte[]> frames, int width, int height, QuantizeSettings quantize)
    {
        var read = new PixelReadSettings((uint)width, (uint)height, StorageType.Char, PixelMapping.RGB);
        using var sample = new MagickImageCollection();
        int count = frames.Count, n = System.Math.Min(PaletteFrames, count);
        for (int k = 0; k < n; k++)
        {
            var frame = new MagickImage();
            frame.ReadPixels(frames[n == 1 ? 0 : (int)((long)k * (count - 1) / (n - 1))], read);
            frame.Sample(System.Math.Max(1, frame.Width / 2), System.Math.Max(1, frame.Height / 2));
            sample.Add(frame);
        }
        using var strip = (MagickImage)sample.AppendVertically();
        strip.Quantize(quantize);
        using var colours = strip.UniqueColors();
        return colours.GetPixels().ToByteArray(PixelMapping.RGB)!;
    }

    /// <summary>Runs <paramref name="work"/> for 0 to <paramref name="count"/> - 1 on up to <paramref name="workers"/> threads (this one among them); the first failure is rethrown.</summary>
    static void Parallel(int count, int workers, CancellationToken cancel, Action<int> work)
    {
        int next = -1;
        Exception? failure = null;
        void Work()
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
                {
                    if (cancel.IsCancellationRequested || Volatile.Read(ref failure) is not null) return;
                    work(i);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
        int extra = System.Math.Clamp(workers, 1, count) - 1;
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
    }

    /// <summary>Threads an export uses: most of the machine, leaving a core for the game.</summary>
    public static int DefaultWorkers => System.Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
}
