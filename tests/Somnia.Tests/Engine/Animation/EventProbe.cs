using Somnia.Engine.Core;

namespace Somnia.Tests.Engine.Animation;

/// <summary>Receives animation events by name.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();
    public int steps;

    // Private on purpose: events find non-public methods too.
    void Footstep() => steps++;

    public void Say(string what) => calls.Add("Say " + what);

    public void Boom() => throw new InvalidOperationException("boom in an event");
}
