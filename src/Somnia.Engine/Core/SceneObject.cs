using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Somnia.Engine.Core;

/// <summary>
/// A named object in the world: a transform and an ordered list of components. Objects made
/// with <see cref="Runtime.Create"/> live in the scene; templates (<see cref="NewTemplate"/>)
/// live outside it, run no hooks, and are copied with <see cref="Runtime.Clone(SceneObject, Vector3, Quaternion, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    readonly Transform transform;
    Runtime? runtime;
    bool activeSelf = true;
    bool activeInHierarchy;
    string name;

    internal SceneObject(string name, Runtime? runtime)
    {
        this.name = name;
        this.runtime = runtime;
        transform = new Transform(this);
    }

    /// <summary>A template: a scene object outside any scene, to be cloned.</summary>
    public static SceneObject NewTemplate(string name) => new(name, null);

    /// <summary>The object's name (readable after destruction, for messages).</summary>
    public string Name { get => name; set { ThrowIfDestroyed(); name = value; } }

    /// <summary>A label that lookups by tag match; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, matched against the layer masks of queries.</summary>
    public int Layer { get; set; }

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True for objects outside any scene.</summary>
    public bool IsTemplate => runtime is null;

    internal bool keepFlag;
    // Some behaviour here has OnBecameVisible: its renderers are tested even when nobody draws.
    internal bool listensForVisibility;

    /// <summary>True when a scene load must not destroy the object (its root is kept).</summary>
    public bool KeptAcrossLoads => transform.Root.SceneObject.keepFlag;

    /// <summary>The runtime the object lives in; a template throws.</summary>
    public Runtime Runtime
    {
        get
        {
            ThrowIfDestroyed();
            return runtime ?? throw new InvalidOperationException($"'{name}' is a template and has no runtime.");
        }
    }

    internal Runtime? RuntimeOrNull => runtime;

    /// <summary>Placement in the world and in the hierarchy.</summary>
    public Transform Transform { get { ThrowIfDestroyed(); return transform; } }

    internal Transform RawTransform => transform;

    /// <summary>Whether the object itself is switched on (its parents may still be off).</summary>
    public bool ActiveSelf { get { ThrowIfDestroyed(); return activeSelf; } }

    /// <summary>Active itself and every ancestor active (templates never are).</summary>
    public bool ActiveInHierarchy { get { ThrowIfDestroyed(); return activeInHierarchy; } }

    internal bool ActiveFast => activeInHierarchy && !IsDestroyed;

    internal bool ActiveSelfRaw => activeSelf;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components { get { ThrowIfDestroyed(); return components; } }

    internal List<Component> ComponentList => components;

    /// <summary>Alive(x): not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>A child made in the same world as this object (scene or template).</summary>
    public SceneObject CreateChild(string childName)
    {
        ThrowIfDestroyed();
        if (runtime is null)
        {
            var t = new SceneObject(childName, null);
            t.transform.SetParent(transform, false);
            return t;
        }
        return runtime.Create(childName, transform);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a constructed component; its Awake runs at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.owner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.owner = this;
        components.Add(component);
        component.OnAdded();
        runtime?.RegisterComponent(component);
        if (activeInHierarchy) runtime!.ActivateComponent(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether a component of type <typeparamref name="T"/> is on the object, and that component.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on the object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy && !o.IsTemplate) return null;
        var c = o.GetComponent<T>();
        if (c is not null) return c;
        var kids = o.transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = FindInChildren<T>(kids[i].SceneObject, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        CollectInChildren(this, results, includeInactive);
    }

    static void CollectInChildren<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeInHierarchy && !o.IsTemplate) return;
        o.GetComponents(results);
        var kids = o.transform.Children;
        for (int i = 0; i < kids.Count; i++) CollectInChildren(kids[i].SceneObject, results, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; hooks run for every object whose activity in the hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value) return;
        activeSelf = value;
        if (runtime is null) return;
        bool parentActive = transform.Parent is null || transform.Parent.SceneObject.activeInHierarchy;
        runtime.PropagateActive(this, parentActive && value);
    }

    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void OnParentChanged()
    {
        if (runtime is null || IsDestroyed) return;
        bool parentActive = transform.Parent is null || transform.Parent.SceneObject.activeInHierarchy;
        runtime.PropagateActive(this, parentActive && activeSelf);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
        runtime = null;
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException(name);
    }

    /// <inheritdoc/>
    public override string ToString() => IsDestroyed ? $"{name} (destroyed)" : name;
}
