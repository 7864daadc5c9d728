using Somnia.Engine.Audio;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Engine.Storage;

namespace Somnia.Engine.Core;

/// <summary>Settings of a headless run: fixed step, seed, clock, and an optional settings backend.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Seconds of game time each step moves on.</summary>
    public float FrameTime = 1f / 60f;
    /// <summary>Seed of the runtime's random source.</summary>
    public int Seed = 12345;

    /// <summary>Local time at the start; the clock only moves when told to.</summary>
    public DateTime Now = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The device clock's offset from universal time.</summary>
    public TimeSpan UtcOffset = TimeSpan.Zero;

    /// <summary>In memory unless given.</summary>
    public ISettingsBackend? SettingsBackend;

    /// <summary>Also write log lines to the console.</summary>
    public bool EchoLog;
}

/// <summary>
/// The runtime without window, sound device or clock of its own: fixed frame time, seeded random,
/// injected clock, in-memory settings, a recording audio backend, scripted input, captured log.
/// </summary>
public sealed class HeadlessRuntime : Runtime
{
    /// <summary>A headless runtime with in-memory settings, a memory log, scripted input and a recording audio backend.</summary>
    public HeadlessRuntime(HeadlessOptions? options = null) : this(options ?? new HeadlessOptions(), new MemoryLogSink(), new ScriptedInput()) { }

    HeadlessRuntime(HeadlessOptions o, MemoryLogSink sink, ScriptedInput input)
        : base(new RuntimeOptions
        {
            Seed = o.Seed,
            Clock = new ManualClock(o.Now, o.UtcOffset),
            SettingsBackend = o.SettingsBackend ?? new MemorySettingsBackend(),
            Input = input,
            Log = o.EchoLog ? new Log(sink, new ConsoleLogSink()) : new Log(sink),
        })
    {
        FrameTime = o.FrameTime;
        LogLines = sink;
        ScriptedInput = input;
        Recorder = new RecordingAudioBackend(() => Time);
        Audio = Recorder;
    }

    /// <summary>Seconds of game time each step moves on.</summary>
    public float FrameTime { get; set; }
    /// <summary>Every line the runtime logged.</summary>
    public MemoryLogSink LogLines { get; }
    /// <summary>The input the test scripts.</summary>
    public ScriptedInput ScriptedInput { get; }
    /// <summary>Every audio call the game made.</summary>
    public RecordingAudioBackend Recorder { get; }
    /// <summary>The device clock, which the test moves.</summary>
    public ManualClock Clock => (ManualClock)Device.Clock;

    /// <summary>One frame of the fixed step.</summary>
    public void Step() => Step(FrameTime);

    /// <summary>Steps this many frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps until the condition holds; false when the frame budget ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps for a span of game time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }
}
