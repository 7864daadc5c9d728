using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.Tests.Engine.Physics;

/// <summary>Writes "enter Other" and "exit Other" for every trigger hook its object receives.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> lines = new();

    /// <summary>Runs on enter, before the line is written; lets a test act inside the hook.</summary>
    public Action<Collider>? onEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        onEnter?.Invoke(other);
        lines.Add("enter " + other.Name);
    }

    protected override void OnTriggerExit(Collider other) => lines.Add("exit " + other.Name);
}
