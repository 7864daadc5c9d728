/*
 * Encodes small made-up clips and reads the result back with Magick.NET, so the files are judged
 * by an independent decoder. The first three tests call GifEncoder.Encode straight into a
 * MemoryStream, rewind it and compare frame count, delays, loop or pixels. The other two go
 * through GifExport.ExportGif, whose work ends in a callback, so they step a HeadlessRuntime until
 * a path arrives and then open the file at that path.
 */
using ImageMagick;
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public class GifEncoderTests
{
    [Theory]
    [InlineData(15, 45, 0, 80)]
    [InlineData(10, 7, 3, 30)]
    [InlineData(30, 1, -1, 100)]
    public void an_encoded_clip_decodes_with_its_frames_size_delays_and_loop(int fps, int count, int loop, int quality)
    {
        // The clip is 40 by 24 pixels, unequal on purpose of the check below: swapped width and
        // height would show.
        using var clip = ClipFrames.Clip(40, 24, count, fps);
        using var gif = new MemoryStream();
        var progress = new List<float>();
        GifEncoder.Encode(clip.Frames, clip.Width, clip.Height, fps, loop, quality, gif, progress.Add);

        // Writing left the position at the end, and the decoder reads from the current position.
        gif.Position = 0;
        using var decoded = new MagickImageCollection(gif);
        Assert.Equal(count, decoded.Count);
        Assert.Equal(MagickFormat.Gif, decoded[0].Format);
        // Later frames hold only what changed: put together, each is the whole picture.
        decoded.Coalesce();
        uint total = 0;
        foreach (var frame in decoded)
        {
            Assert.Equal(40u, frame.Width);
            Assert.Equal(24u, frame.Height);
            // A GIF delay is a whole number of hundredths. At 15 fps, 100 / 15 is 6, so each delay
            // is 6 or 7; 45 frames must total 300, which takes thirty 7s and fifteen 6s.
            Assert.InRange(frame.AnimationDelay, (uint)(100 / fps), (uint)(100 / fps) + 1);
            total += frame.AnimationDelay;
        }
        // Whole hundredths per frame, yet together the clip's true length.
        Assert.Equal(System.Math.Round(count * 100.0 / fps), total);
        // A negative loop means play once and reads back as 1; 0 and positive counts read back
        // unchanged.
        Assert.Equal(loop < 0 ? 1u : (uint)loop, decoded[0].AnimationIterations);
        // Indexing from the end also fails on an empty list, so at least one report is required.
        Assert.Equal(1f, progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
    }

    [Fact]
    public void the_decoded_pictures_stay_close_to_the_recorded_ones()
    {
        using var clip = ClipFrames.Clip(64, 48, 3);
        using var gif = new MemoryStream();
        GifEncoder.Encode(clip.Frames, clip.Width, clip.Height, 15, 0, 80, gif);
        gif.Position = 0;
        using var decoded = new MagickImageCollection(gif);
        decoded.Coalesce();
        for (int f = 0; f < 3; f++)
        {
            // Three bytes per pixel, row by row, the same layout as the clip's frames, so index i
            // is the same colour channel in both.
            var px = decoded[f].GetPixels().ToByteArray(PixelMapping.RGB)!;
            double error = 0;
            for (int i = 0; i < px.Length; i++) error += System.Math.Abs(px[i] - clip.Frames[f][i]);
            // The palette costs some accuracy, so the limit is a mean of 6 levels out of 255 per
            // channel and not equality.
            Assert.True(error / px.Length < 6, $"frame {f}: mean error {error / px.Length:0.0}");
        }
    }

    [Theory]
    [InlineData("a still picture with a small square moving, then frames that change nothing")]
    [InlineData("large frames of noise in few colours, past the compressor's table of codes")]
    public void frames_decode_to_the_pictures_they_were_made_from(string clip)
    {
        // The first word of the label picks the clip; a label reworded to start otherwise would
        // turn the noise case into the square one.
        bool noise = clip.StartsWith("large", StringComparison.Ordinal);
        int w = noise ? 300 : 60, h = noise ? 200 : 40, count = noise ? 3 : 8;
        // Eight colours, so each source pixel has its palette colour exactly and a faithful file decodes without error.
        var colours = new byte[][] { new byte[] { 0, 0, 0 }, new byte[] { 255, 255, 255 }, new byte[] { 200, 40, 40 }, new byte[] { 40, 200, 40 },
            new byte[] { 40, 40, 200 }, new byte[] { 250, 210, 60 }, new byte[] { 120, 60, 160 }, new byte[] { 20, 160, 170 } };
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        var frames = new List<byte[]>();
        for (int f = 0; f < count; f++)
        {
            var rgb = new byte[w * h * 3];
            for (int p = 0; p < w * h; p++)
            {
                int x = p % w, y = p / w;
                // The square spans x 5 to 14 in frame 0 and moves 6 pixels a frame up to frame 4,
                // at x 29 to 38. Frames 4 to 7 are therefore identical, over a black and white
                // board of 10-pixel cells.
                int c = noise ? random.Next(colours.Length)
                    : x >= 5 + System.Math.Min(f, 4) * 6 && x < 15 + System.Math.Min(f, 4) * 6 && y >= 10 && y < 20 ? 2 : (x / 10 + y / 10) % 2;
                colours[c].CopyTo(rgb, p * 3);
            }
            frames.Add(rgb);
        }
        using var gif = new MemoryStream();
        // Frames are compared by index below, so with three workers they still have to be written
        // in clip order.
        GifEncoder.Encode(frames, w, h, 15, 0, 100, gif, workers: 3);
        gif.Position = 0;
        using var decoded = new MagickImageCollection(gif);
        decoded.Coalesce();
        Assert.Equal(count, decoded.Count);
        for (int f = 0; f < count; f++)
            Assert.Equal(frames[f], decoded[f].GetPixels().ToByteArray(PixelMapping.RGB));
    }

    [Fact]
    public void a_background_export_reports_progress_then_the_finished_file_on_the_main_thread()
    {
        using var rt = new HeadlessRuntime();
        using var folder = new TempShareFolder();
        using var clip = ClipFrames.Clip(32, 20, 12);
        // Taken before the export starts; both callbacks compare against this thread.
        int mainThread = Environment.CurrentManagedThreadId;
        var progress = new List<float>();
        string? path = null;
        GifExport.ExportGif(clip, "animated_screenshot", 0, 80, ThreadPriority.BelowNormal,
            (_, p) => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); progress.Add(p); },
            (_, p) => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); path = p; });

        // Only the completion callback sets path, so this waits for the finished file or fails
        // when the stepping gives up.
        Assert.True(folder.StepUntil(rt, () => path is not null), "the export never finished");
        Assert.Equal(Path.Combine(folder.Work, "animated_screenshot.gif"), path);
        Assert.Empty(Directory.GetFiles(folder.Work, "*.part"));
        Assert.Equal(12, new MagickImageCollection(path!).Count);
        Assert.NotEmpty(progress);
    }

    [Fact]
    public void a_clip_disposed_during_its_export_keeps_its_frames_until_the_export_is_done()
    {
        using var rt = new HeadlessRuntime();
        using var folder = new TempShareFolder();
        // No using here: the early Dispose is what the test is about.
        var clip = ClipFrames.Clip(48, 32, 20);
        string? path = null;
        GifExport.ExportGif(clip, "clip", 0, 80, ThreadPriority.Normal, null, (_, p) => path = p);
        clip.Dispose();
        Assert.True(folder.StepUntil(rt, () => path is not null), "the export never finished");
        Assert.Equal(20, new MagickImageCollection(path!).Count);
        // Once the export is over the postponed release has happened, so the clip ends up empty.
        Assert.Equal(0, clip.FrameCount);
    }
}
