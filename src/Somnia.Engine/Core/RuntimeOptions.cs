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
    public int Seed = 12345;
    public IDeviceClock? Clock;
    public DevicePlatform Platform = DevicePlatform.Desktop;
    public ISettingsBackend? SettingsBackend;
    public IAudioBackend? Audio;
    public IInputBackend? Input;
    public IRenderBackend? Renderer;
    public Log? Log;
}
