using Somnia.Engine.Core;
using Somnia.Engine.Storage;

namespace Somnia.Tests.Progression;

/// <summary>Runtimes with stored values as a previous run left them, and singletons on their own objects.</summary>
static class Fixture
{
    public static HeadlessRuntime Runtime(MemorySettingsBackend? backend = null) =>
        new(new HeadlessOptions { SettingsBackend = backend ?? new MemorySettingsBackend() });
}

/// <summary>Records what a static event carried while the test listens; stops listening when disposed.</summary>
sealed class Heard<T> : IDisposable
{
    readonly Action<Action<T>> remove;
    readonly Action<T> handler;

    public Heard(Action<Action<T>> add, Action<Action<T>> remove, List<string>? order = null, string label = "")
    {
        this.remove = remove;
        handler = v =>
        {
            Values.Add(v);
            order?.Add($"{label} {v}");
        };
        add(handler);
    }

    public List<T> Values { get; } = new();

    public void Dispose() => remove(handler);
}
