using System.Diagnostics.CodeAnalysis;
namespace Somnia.Engine.Core;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;
    internal bool awoken;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
    {
        get
        {
            if (destroyed || owner is null || owner.IsDestroyed) throw new ObjectDestroyedException(owner?.Name ?? GetType().Name);
            return owner;
        }
    }

    /// <summary>The transform of the object the component is on.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>Whether the component or its object has been destroyed.</summary>
    public bool IsDestroyed => destroyed || owner is null || owner.IsDestroyed;

    /// <summary>Alive(x): not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] Component? c) => c is not null && !c.IsDestroyed;

    /// <summary>The runtime of the object (throws for templates).</summary>
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>The name of the object the component is on.</summary>
    public string Name => owner?.Name ?? GetType().Name;

    /// <summary>The tag of the object the component is on.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Whether the object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>The first component of type <typeparamref name="T"/> on this object or above it, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called right after the component is attached, before Awake, also on templates.</summary>
    internal virtual void OnAdded() { }

    /// <summary>Engine components register with their subsystem here (after Awake, before OnEnable).</summary>
    internal virtual void EngineEnable() { }

    internal virtual void EngineDisable() { }

    /// <summary>Called on a fresh copy made by cloning; fix up state that must not be shared.</summary>
    protected virtual void OnCloned(Component original) { }

    internal void CallOnCloned(Component original) => OnCloned(original);

    /// <summary>Takes the settings of the template's component back (a pooled clone used again). The object is inactive.</summary>
    internal virtual void ResetFrom(Component original) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
