using Somnia.Engine.Core;

namespace Somnia.Tests.Services;

/// <summary>Puts a behaviour in the world the way a scene does: fields set before its Awake runs.</summary>
internal static class Spawn
{
    public static T Behaviour<T>(Runtime rt, string name, Action<T>? setup = null) where T : Behaviour, new()
    {
        var o = rt.Create(name);
        o.SetActive(false);
        var b = o.AddComponent<T>();
        setup?.Invoke(b);
        o.SetActive(true);
        return b;
    }
}
