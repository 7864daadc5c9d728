using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;

namespace Somnia.Desktop.Host;

/// <summary>
/// The runtime without a window, a sound device or raylib at all: a fixed frame time, scripted input
/// in reference pixels, a clock that follows game time. Tests, benchmarks and replays run here.
/// </summary>
public static class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public static int Run(HostOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stderr)
    {
        if (options.Frames is null && !Quits(script)) return Usage.Refuse(stderr, "--headless needs --frames N (or a script that quits)");
        var input = new ScriptedInput();
        var backends = new HostBackends { Input = input, ScriptInput = input };
        var session = HostSession.Start(options, script, backends, stderr, out int code);
        if (session is null) return code;
        if (options.ScreenshotFile is not null)
            session.Runtime.Log.Write(LogLevel.Warning, $"No screenshot is saved to {options.ScreenshotFile}: a headless run draws nothing.");

        try
        {
            float dt = options.FixedDeltaTime ?? DefaultFrameTime;
            while (!session.Done) session.Frame(dt);
        }
        catch (Exception e)
        {
            session.Runtime.Log.Write(LogLevel.Error, "The run stopped: " + e);
            session.Finish();
            return 1;
        }
        return session.Finish();
    }

    static bool Quits(IReadOnlyList<ScriptAction>? script)
    {
        if (script is null) return false;
        foreach (var a in script)
            if (a.Kind == ScriptActionKind.Quit) return true;
        return false;
    }
}
