namespace Somnia.Engine.Core;

// The object list: making objects, registering their components, keeping them across loads.
public partial class Runtime
{
    /// <summary>Makes a scene object (active) under an optional parent.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, this);
        objects.Add(o);
        if (parent is not null)
        {
            if (parent.SceneObject.IsTemplate) throw new InvalidOperationException($"'{name}' cannot live under the template '{parent.SceneObject.Name}'.");
            o.RawTransform.SetParent(parent, false);
        }
        else PropagateActive(o, true);
        return o;
    }

    /// <summary>Makes a scene object with one component and returns the component.</summary>
    public T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    internal void RegisterComponent(Component c)
    {
        if (c is not Behaviour b) return;
        var h = b.hooks;
        b.hasStart = HasStart(b.GetType());
        if (!b.hasStart) b.started = true;
        if (h.Update) updaters.Add(b);
        if (h.LateUpdate) lateUpdaters.Add(b);
        if (h.Visible && !b.owner!.listensForVisibility)
        {
            b.owner.listensForVisibility = true;
            Rendering.WatchRenderersOf(b.owner);
        }
    }

    static readonly Dictionary<Type, bool> startOverride = new();

    static bool HasStart(Type t)
    {
        lock (startOverride)
        {
            if (!startOverride.TryGetValue(t, out bool v))
            {
                var m = t.GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                v = m is not null && m.DeclaringType != typeof(Behaviour);
                startOverride[t] = v;
            }
            return v;
        }
    }


    /// <summary>Keeps a root object (and its subtree) alive through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        o.ThrowIfDestroyed();
        if (o.RawTransform.Parent is not null) o.RawTransform.SetParent(null, true);
        o.keepFlag = true;
    }
}
