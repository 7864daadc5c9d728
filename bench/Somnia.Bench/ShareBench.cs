using System.Diagnostics;
using ImageMagick;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Services;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>
/// Sharing's costs, in one process and one 540 x 960 window without a frame cap: the frame time of
/// "Main" under the autopilot with the clip recorder running against the same with it stopped, in
/// turns over several rounds (medians); then the GIF encoder on 45 of those recorded frames at 320
/// wide: time, file size and mean colour error against the source frames. Needs a display.
/// </summary>
public sealed class ShareBench : IBenchmark
{
    const int Width = 540, Height = 960, Warmup = 120, Frames = 120, Rounds = 16, EncodeRuns = 5;

    public string Name => "share";

    public void Run() => BenchWindow.Run("Somnia share bench", Width, Height, Measure);

    static void Measure()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        using var capture = new WorldCapture();
        rt.Renderer = renderer;
        renderer.Capture = capture;
        rt.Rendering.Capture = capture;
        rt.Device.ScreenWidth = Width;
        rt.Device.ScreenHeight = Height;
        rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(Width, Height);
        GameSetup.Open(rt, scene: MainScene.Name);
        rt.Rendering.MainCamera!.Aspect = Width / (float)Height;
        rt.StepUntil(() => rt.Commands.Run("start") is null, 600);
        rt.Commands.Run("autopilot", "on");

        var recorder = rt.Rendering.MainCamera!.SceneObject.GetComponent<ScreenRecorder>()
            ?? rt.Rendering.MainCamera.SceneObject.AddComponent<ScreenRecorder>();
        recorder.Setup(true, 320, 480, 15, 3);
        void Recording(bool on)
        {
            if (on && !recorder.IsRecording) recorder.Record();
            if (!on && recorder.IsRecording) recorder.Stop()?.Dispose();
        }

        Recording(true);
        Time(rt.Step, Warmup);
        Recording(false);
        Time(rt.Step, Warmup);
        var on = new List<double>();
        var off = new List<double>();
        var ratios = new List<double>();
        // On-off-off-on turns, so a drift in the game's load or the machine's falls on both alike.
        for (int round = 0; round < Rounds; round++)
        {
            bool first = round % 2 == 0;
            Recording(first);
            double a = Time(rt.Step, Frames);
            Recording(!first);
            double b = Time(rt.Step, Frames);
            double tOn = first ? a : b, tOff = first ? b : a;
            on.Add(tOn);
            off.Add(tOff);
            ratios.Add(tOn / tOff);
        }
        double bytesOff = Bytes(rt.Step);
        Recording(true);
        double bytes = Bytes(rt.Step);
        double mOn = Somnia.Bench.Measure.Median(on), mOff = Somnia.Bench.Measure.Median(off);
        Console.WriteLine($"Main, recording on:  {mOn:F3} ms/frame");
        Console.WriteLine($"Main, recording off: {mOff:F3} ms/frame");
        Console.WriteLine($"recording cost: {(Somnia.Bench.Measure.Median(ratios) - 1) * 100:F1} % of the frame time (median of the rounds' on/off ratios; {(mOn - mOff) / mOff * 100:F1} % from the medians) ");
        Console.WriteLine($"  goal: <= 10 %; {Rounds} rounds of {Frames} frames each way, 15 pictures a game second at 60 frames a game second");
        Console.WriteLine($"allocated per frame: {bytes:F1} bytes recording, {bytesOff:F1} bytes not recording");

        using var clip = recorder.Stop();
        if (clip is null || clip.FrameCount == 0)
        {
            Console.WriteLine("no frames were recorded: the encoder is not measured");
            return;
        }
        Encoder(clip);
    }

    static void Encoder(RecordedClip clip)
    {
        foreach (int workers in new[] { 1, GifEncoder.DefaultWorkers })
        {
            var times = new List<double>();
            byte[] gif = Array.Empty<byte>();
            for (int i = 0; i < EncodeRuns; i++)
            {
                using var ms = new MemoryStream();
                var sw = Stopwatch.StartNew();
                GifEncoder.Encode(clip.Frames, clip.Width, clip.Height, clip.FramesPerSecond, 0, 80, ms, workers: workers);
                times.Add(sw.Elapsed.TotalMilliseconds);
                gif = ms.ToArray();
            }
            double error = MeanError(gif, clip);
            Console.WriteLine($"Magick.NET GIF, {clip.FrameCount} frames {clip.Width} x {clip.Height}, quality 80, {workers} thread(s): {Somnia.Bench.Measure.Median(times):F1} ms (median of {EncodeRuns}), {gif.Length / 1024.0:F0} KiB, mean colour error {error:F2} / 255");
        }
        Console.WriteLine("encoder of our own: none written, so Magick.NET stays the encoder (no time, size or error ratio to print)");
    }

    /// <summary>Mean absolute difference per channel between the decoded GIF and the source frames.</summary>
    static double MeanError(byte[] gif, RecordedClip clip)
    {
        using var frames = new MagickImageCollection(gif);
        frames.Coalesce();
        double sum = 0;
        long n = 0;
        for (int f = 0; f < frames.Count && f < clip.FrameCount; f++)
        {
            var px = frames[f].GetPixels().ToByteArray(PixelMapping.RGB)!;
            var src = clip.Frames[f];
            for (int i = 0; i < px.Length; i++) sum += Math.Abs(px[i] - src[i]);
            n += px.Length;
        }
        return n == 0 ? 0 : sum / n;
    }

    static double Bytes(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Time(frame, Frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }

    static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
