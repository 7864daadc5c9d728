/*
 * Run has BenchWindow open the window and call Measure, which sets up one game and steps it in
 * timed blocks with recording switched on and off. The clip still held at the end of those blocks
 * goes to Encoder, so the frame timing has to run first. Encoder writes that clip as a GIF in two
 * ways, one of them through PerFramePalettes, and MeanError decodes both results to score them
 * against the clip's own pixels. Time is the clock for the frame blocks, and Bytes wraps it to
 * count allocation.
 */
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
/// wide against the encoding it replaced: size, mean colour error against the source frames and time,
/// as ratios. Needs a display.
/// </summary>
public sealed class ShareBench : IBenchmark
{
    /// <summary>
    /// Rounds is even, so eight rounds start with recording on and eight with it off. Frames is
    /// both the length of a timed block and the divisor in Bytes.
    /// </summary>
    const int Width = 540, Height = 960, Warmup = 120, Frames = 120, Rounds = 16, EncodeRuns = 5;

    public string Name => "share";

    public void Run() => BenchWindow.Run("Somnia share bench", Width, Height, Measure);

    static void Measure()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        using var capture = new WorldCapture();
        rt.Renderer = renderer;
        // The renderer and the runtime's rendering share this one WorldCapture. It is declared
        // after them, so it is disposed before both.
        renderer.Capture = capture;
        rt.Rendering.Capture = capture;
        rt.Device.ScreenWidth = Width;
        rt.Device.ScreenHeight = Height;
        rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(Width, Height);
        GameSetup.Open(rt, scene: MainScene.Name);
        rt.Rendering.MainCamera!.Aspect = Width / (float)Height;
        // The start command is run again at each check until it returns null, and the autopilot is
        // switched on after that.
        rt.StepUntil(() => rt.Commands.Run("start") is null, 600);
        rt.Commands.Run("autopilot", "on");

        var recorder = rt.Rendering.MainCamera!.SceneObject.GetComponent<ScreenRecorder>()
            ?? rt.Rendering.MainCamera.SceneObject.AddComponent<ScreenRecorder>();
        recorder.Setup(true, 320, 480, 15, 3);
        // Acts on a change of state alone, so asking for the state already set does nothing.
        // Switching off disposes the clip that Stop returns, which is why the clip to be encoded
        // is fetched by calling Stop directly.
        void Recording(bool on)
        {
            if (on && !recorder.IsRecording) recorder.Record();
            if (!on && recorder.IsRecording) recorder.Stop()?.Dispose();
        }

        // Both states are run untimed first, so that first-use costs stay out of round 0.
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
            // Puts the two blocks back under their states: in round 1 recording starts off, so a
            // is the off time and b the on time.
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
        // A ratio of 1.05 prints as 5.0 %. The second figure compares the two medians instead, so
        // it can differ from the first.
        Console.WriteLine($"recording cost: {(Somnia.Bench.Measure.Median(ratios) - 1) * 100:F1} % of the frame time (median of the rounds' on/off ratios; {(mOn - mOff) / mOff * 100:F1} % from the medians) ");
        Console.WriteLine($"  goal: <= 10 %; {Rounds} rounds of {Frames} frames each way, 15 pictures a game second at 60 frames a game second");
        Console.WriteLine($"allocated per frame: {bytes:F1} bytes recording, {bytesOff:F1} bytes not recording");

        // This method owns the clip, which stays alive until Encoder has returned.
        using var clip = recorder.Stop();
        // PerFramePalettes relies on this check: with no frames its Math.Clamp would get a maximum
        // of 0 below its minimum of 1 and throw.
        if (clip is null || clip.FrameCount == 0)
        {
            Console.WriteLine("no frames were recorded: the encoder is not measured");
            return;
        }
        Encoder(clip);
    }

    // Our encoder (one palette for the clip, no dithering, each frame cut to what changed) against the way it encoded before (a
    // dithered palette per frame), on the same recorded frames and the same threads, in turns.
    static void Encoder(RecordedClip clip)
    {
        int workers = GifEncoder.DefaultWorkers;
        byte[] ours = Array.Empty<byte>(), before = Array.Empty<byte>();
        var times = new List<double>();
        var ourTimes = new List<double>();
        var beforeTimes = new List<double>();
        for (int i = 0; i < EncodeRuns; i++)
        {
            bool oursFirst = i % 2 == 0;
            double a = 0, b = 0;
            for (int k = 0; k < 2; k++)
            {
                using var ms = new MemoryStream();
                var sw = Stopwatch.StartNew();
                // True for our encoder's turn. In run 0 it goes at k = 0, in run 1 at k = 1, so
                // both encoders run once per run whatever the order.
                if ((k == 0) == oursFirst)
                {
                    GifEncoder.Encode(clip.Frames, clip.Width, clip.Height, clip.FramesPerSecond, 0, 80, ms, workers: workers);
                    // The clock is read before ToArray, so copying the stream is not timed. The
                    // bytes kept for size and error are those of the last run.
                    a = sw.Elapsed.TotalMilliseconds;
                    ours = ms.ToArray();
                }
                else
                {
                    PerFramePalettes.Encode(clip.Frames, clip.Width, clip.Height, clip.FramesPerSecond, 0, ms, workers);
                    b = sw.Elapsed.TotalMilliseconds;
                    before = ms.ToArray();
                }
            }
            ourTimes.Add(a);
            beforeTimes.Add(b);
            times.Add(a / b);
        }
        double ourError = MeanError(ours, clip), beforeError = MeanError(before, clip);
        Console.WriteLine($"GIF of {clip.FrameCount} recorded frames {clip.Width} x {clip.Height}, quality 80, {workers} thread(s), {EncodeRuns} runs each in turns:");
        Console.WriteLine($"  ours (one palette, no dithering, only what changed): {ours.Length / 1024.0:F0} KiB, mean colour error {ourError:F2} / 255, {Somnia.Bench.Measure.Spread(ourTimes, "F0")} ms");
        Console.WriteLine($"  a dithered palette per frame (before):                 {before.Length / 1024.0:F0} KiB, mean colour error {beforeError:F2} / 255, {Somnia.Bench.Measure.Spread(beforeTimes, "F0")} ms");
        Console.WriteLine($"  size {(double)ours.Length / before.Length:F2}x (goal <= 0.7), error {ourError / beforeError:F2}x (goal <= 1), time {Somnia.Bench.Measure.Spread(times, "F2")} x (goal <= 1)");
    }

    /// <summary>The encoding before one palette for the clip: each frame quantised on its own, dithered.</summary>
    static class PerFramePalettes
    {
        public static void Encode(IReadOnlyList<byte[]> frames, int width, int height, int fps, int loop, Stream output, int workers)
        {
            var read = new PixelReadSettings((uint)width, (uint)height, StorageType.Char, PixelMapping.RGB);
            var quantize = new QuantizeSettings { Colors = 256, DitherMethod = DitherMethod.FloydSteinberg };
            var images = new MagickImage[frames.Count];
            // Starts at -1 so that the first Increment yields index 0. Each index goes to one
            // thread, which writes just that slot of images; this keeps the frame order without a
            // lock.
            int next = -1;
            void Work()
            {
                for (int i = Interlocked.Increment(ref next); i < frames.Count; i = Interlocked.Increment(ref next))
                {
                    var image = new MagickImage();
                    image.ReadPixels(frames[i], read);
                    // Delays count in hundredths of a second. At 15 pictures a second a frame
                    // lasts 6.67 of them, not a whole number, so the delay is asked for by frame
                    // index.
                    image.AnimationTicksPerSecond = 100;
                    image.AnimationDelay = GifEncoder.Delay(i, fps);
                    image.GifDisposeMethod = GifDisposeMethod.None;
                    image.Quantize(quantize);
                    images[i] = image;
                }
            }
            // The calling thread works too, hence the minus one: 4 workers on 45 frames start 3
            // threads, and 64 workers start 44.
            var threads = new Thread[Math.Clamp(workers, 1, frames.Count) - 1];
            for (int t = 0; t < threads.Length; t++) (threads[t] = new Thread(Work) { IsBackground = true }).Start();
            Work();
            // The images may be read only after the joins, when the slots have been filled.
            foreach (var t in threads) t.Join();
            using var collection = new MagickImageCollection();
            foreach (var image in images) collection.Add(image);
            collection[0].AnimationIterations = (uint)loop;
            collection.Write(output, MagickFormat.Gif);
        }
    }

    /// <summary>Mean absolute difference per channel between the decoded GIF and the source frames.</summary>
    static double MeanError(byte[] gif, RecordedClip clip)
    {
        using var frames = new MagickImageCollection(gif);
        // Frames may hold just the changed area; Coalesce rebuilds full pictures, so that byte i
        // means the same pixel and channel in px and src.
        frames.Coalesce();
        double sum = 0;
        long n = 0;
        for (int f = 0; f < frames.Count && f < clip.FrameCount; f++)
        {
            var px = frames[f].GetPixels().ToByteArray(PixelMapping.RGB)!;
            var src = clip.Frames[f];
            for (int i = 0; i < px.Length; i++) sum += Math.Abs(px[i] - src[i]);
            // Counts channels, not pixels: a 2 x 1 picture adds 6.
            n += px.Length;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// Counts the calling thread's allocations alone. The delegate is made before the first
    /// reading, but the Stopwatch inside Time is included, spread over the frames.
    /// </summary>
    static double Bytes(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Time(frame, Frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }

    /// <summary>
    /// Mean wall-clock milliseconds a frame, waits included; frames must be above zero.
    /// </summary>
    static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
