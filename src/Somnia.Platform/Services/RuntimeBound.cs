using Somnia.Engine.Core;

namespace Somnia.Platform.Services;

/// <summary>
/// State of a service that belongs to one runtime. The services are static, as the game expects, but
/// a new runtime (the next test, a restarted host) is a new launch of the app and starts fresh.
/// </summary>
internal sealed class RuntimeBound<T> where T : class
{
    readonly Func<Runtime, T> create;
    Runtime? owner;
    T? state;

    public RuntimeBound(Func<Runtime, T> create) => this.create = create;

    /// <summary>The state of the current runtime, created on first use; null when no runtime runs.</summary>
    public T? Get()
    {
        var rt = Runtime.Current;
        if (rt is null) return null;
        if (!ReferenceEquals(owner, rt) || state is null)
        {
            owner = rt;
            state = create(rt);
        }
        return state;
    }

    /// <summary>The state only if the current runtime already made one.</summary>
    public T? Peek() => owner is not null && ReferenceEquals(owner, Runtime.Current) ? state : null;
}
