/*
 * Checks that an InstanceSlot claimed in Awake keeps its first claimant across scene loads and is
 * empty once the runtime is disposed.
 */
using Somnia.Engine.Core;

namespace Somnia.Tests.Engine.Core;

public class SingletonsTests
{
    sealed class Keeper : Behaviour
    {
        static readonly InstanceSlot<Keeper> instance = new();
        public static Keeper? Instance => instance.Current;
        protected override void Awake() => instance.Claim(this);
    }

    [Fact]
    public void the_first_instance_survives_loads_and_a_newcomer_removes_its_own_object()
    {
        using var rt = new HeadlessRuntime();
        rt.Scenes.Register("S", b => b.Create("Keeper").AddComponent<Keeper>());
        rt.Scenes.LoadNow("S");
        var first = Keeper.Instance!;
        Assert.True(first.SceneObject.KeptAcrossLoads);

        // The scene builds a second Keeper, whose claim fails.
        rt.Scenes.Load("S");
        rt.Step();
        Assert.Same(first, Keeper.Instance);
        Assert.Single(rt.Objects, o => !o.IsDestroyed && o.Name == "Keeper");

        // The using disposes rt again on leaving, so Dispose must bear a second call.
        rt.Dispose();
        Assert.Null(Keeper.Instance);
    }
}
