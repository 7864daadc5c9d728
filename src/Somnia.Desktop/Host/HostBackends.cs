using System.Numerics;
using Somnia.Engine.Audio;
using Somnia.Engine.Input;
using Somnia.Engine.Rendering;

namespace Somnia.Desktop.Host;

/// <summary>What a host plugs into a session: the parts that differ between the window and headless runs.</summary>
public sealed class HostBackends
{
    /// <summary>The input the runtime samples; it must include <see cref="ScriptInput"/>.</summary>
    public required IInputBackend Input;

    /// <summary>Where script actions press, move and type.</summary>
    public required ScriptedInput ScriptInput;

    public IAudioBackend? Audio;
    public IRenderBackend? Renderer;

    /// <summary>The machine's clock for window runs; null makes the clock follow game time.</summary>
    public Somnia.Engine.Device.IDeviceClock? LiveClock;

    /// <summary>Reference pixels to window pixels (identity for headless runs).</summary>
    public Func<Vector2, Vector2> ReferenceToScreen = static p => p;

    /// <summary>The thread that will run the frames (the session may be built on another one).</summary>
    public int MainThread = Environment.CurrentManagedThreadId;

    /// <summary>Saves the next drawn frame to a file; null where nothing is drawn.</summary>
    public Action<string>? Screenshot;
}
