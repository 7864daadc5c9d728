/*
 * Builds synthetic RGB clips in which position and frame index fix every byte, so a test can
 * compare decoded output with a known source.
 */
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>Small clips of known pictures: a diagonal gradient that moves a step each frame.</summary>
internal static class ClipFrames
{
    public static byte[] Frame(int width, int height, int index)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 3;
                // Max keeps a side of one pixel from dividing by zero.
                rgb[i] = (byte)(x * 255 / System.Math.Max(1, width - 1));
                rgb[i + 1] = (byte)(y * 255 / System.Math.Max(1, height - 1));
                // Only blue changes between frames: frame 6 gives 240, frame 7 wraps to 280 % 256
                // = 24.
                rgb[i + 2] = (byte)(index * 40 % 256);
            }
        return rgb;
    }

    public static RecordedClip Clip(int width, int height, int frames, int fps = 15)
    {
        var list = new List<byte[]>();
        for (int i = 0; i < frames; i++) list.Add(Frame(width, height, i));
        return new RecordedClip(width, height, fps, list);
    }
}
