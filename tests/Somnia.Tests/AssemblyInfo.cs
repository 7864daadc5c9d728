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

/// <summary>
/// Tests that count the bytes a steady path allocates on the test's thread: on their own, after the
/// rest, so no other test's work (its first calls, the recompiles and cache growth it sets off in the
/// runtime) lands on that thread while it counts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
