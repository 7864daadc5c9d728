namespace Somnia.Engine.Core;

/// <summary>Thrown when code touches a scene object or component that was destroyed.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string name)
        : base($"The object '{name}' has been destroyed but is still being used.") => ObjectName = name;

    public string ObjectName { get; }
}
