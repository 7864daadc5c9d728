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
    /// (0 repeats forever); a negative value plays once. Progress runs from 0 to 1 in steps.
    /// </summary>
    public static void Encode(IReadOnlyList<byte[]> frames, int width, int height, int framesPerSecond, int loop, int quality,
        Stream output, Action<float>? progress = null, CancellationToken cancel = default)
    {
        if (frames.Count == 0) throw new ArgumentException("A GIF needs at least one frame.", nameof(frames));
        using var images = new MagickImageCollection();
        var read = new PixelReadSettings((uint)width, (uint)height, StorageType.Char, PixelMapping.RGB);
        var quantize = Quantize(quality);
        for (int i = 0; i < frames.Count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            var image = new MagickImage();
            image.ReadPixels(frames[i], read);
            image.AnimationTicksPerSecond = 100;
            image.AnimationDelay = Delay(i, framesPerSecond);
            image.GifDisposeMethod = GifDisposeMethod.None;
            image.Quantize(quantize);
            images.Add(image);
            progress?.Invoke(0.9f * (i + 1) / frames.Count);
        }
        images[0].AnimationIterations = loop < 0 ? 1u : (uint)loop;
        images.Write(output, MagickFormat.Gif);
        progress?.Invoke(1f);
    }
}
