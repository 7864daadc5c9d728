using Somnia.Engine.Audio;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Engine.Rendering;
using Somnia.Engine.Storage;

namespace Somnia.Engine.Core;

/// <summary>What a host plugs into the runtime. Anything left null gets a quiet default.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random source, so runs replay.</summary>
    public int Seed = 12345;
    /// <summary>The device clock; null reads the machine's.</summary>
    public IDeviceClock? Clock;
    /// <summary>The kind of device the game believes it runs on.</summary>
    public DevicePlatform Platform = DevicePlatform.Desktop;
    /// <summary>Where stored settings persist; null keeps them in memory.</summary>
    public ISettingsBackend? SettingsBackend;
    /// <summary>The sound backend; null plays nothing.</summary>
    public IAudioBackend? Audio;
    /// <summary>The input backend; null samples nothing.</summary>
    public IInputBackend? Input;
    /// <summary>The renderer; null draws nothing.</summary>
    public IRenderBackend? Renderer;
    /// <summary>The log; null writes to the console.</summary>
    public Log? Log;
}
