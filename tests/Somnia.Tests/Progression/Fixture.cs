using Somnia.Engine.Core;
using Somnia.Engine.Storage;

namespace Somnia.Tests.Progression;

/// <summary>Runtimes with stored values as a previous run left them.</summary>
static class Fixture
{
    public static HeadlessRuntime Runtime(MemorySettingsBackend? backend = null) =>
        new(new HeadlessOptions { SettingsBackend = backend ?? new MemorySettingsBackend() });
}
