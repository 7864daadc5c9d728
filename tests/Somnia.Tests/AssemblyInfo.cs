// Test classes run side by side: each test's runtime holds its own state. The few that share
// something of the process or the machine join a collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Somnia.Tests;

/// <summary>Tests that open the real window or stop a game process (one display, one GPU context): they run on their own, after the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>Tests held to short wall-clock timeouts (a loopback server that must answer within half a second): on their own, so a busy machine does not time them out.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "Wall clock";
}
