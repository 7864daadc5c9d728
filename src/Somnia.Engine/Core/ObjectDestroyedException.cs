namespace Somnia.Engine.Core;

/// <summary>Thrown when code touches a scene object or component that was destroyed.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    /// <summary>A touch of the destroyed object called <paramref name="name"/>.</summary>
    public ObjectDestroyedException(string name)
        : base($"The object '{name}' has been destroyed but is still being used.") => ObjectName = name;

    /// <summary>The name of the destroyed object.</summary>
    public string ObjectName { get; }
}
