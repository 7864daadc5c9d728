namespace Somnia.Engine.Core;

// Lookups by tag, name and component type.
public partial class Runtime
{
    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveFast && objects[i].Tag == tag) return objects[i];
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects tagged <paramref name="tag"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveFast && objects[i].Tag == tag) results.Add(objects[i]);
    }

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        for (int i = 0; i < objects.Count; i++)
            if ((includeInactive ? !objects[i].IsDestroyed : objects[i].ActiveFast) && objects[i].Name == name) return objects[i];
        return null;
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveFast)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every component of type <typeparamref name="T"/>.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveFast)) continue;
            o.GetComponents(results);
        }
    }
}
