/*
 * Runs one lifetime check on four manager types, picked by type name. Loading the same scene twice
 * must keep the first instance and discard the second copy, and disposing the runtime must clear
 * the static reference.
 */
using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Progression;

namespace Somnia.Tests.Progression;

public class SingletonTests
{
    public static TheoryData<string> Kinds => new() { nameof(ScoreManager), nameof(CoinManager), nameof(CharacterManager), nameof(SoundManager) };

    /// <summary>
    /// The last arm takes every name not listed above it, so a new kind needs its own arm both here
    /// and in the lookup below.
    /// </summary>
    static Behaviour Add(SceneObject o, string kind) => kind switch
    {
        nameof(ScoreManager) => o.AddComponent<ScoreManager>(),
        nameof(CoinManager) => o.AddComponent<CoinManager>(),
        nameof(CharacterManager) => o.AddComponent<CharacterManager>(),
        _ => o.AddComponent<SoundManager>(),
    };

    static Behaviour? Instance(string kind) => kind switch
    {
        nameof(ScoreManager) => ScoreManager.Instance,
        nameof(CoinManager) => CoinManager.Instance,
        nameof(CharacterManager) => CharacterManager.Instance,
        _ => SoundManager.Instance,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void one_instance_lives_across_loads_and_a_newcomer_removes_its_own_object(string kind)
    {
        // Disposed on every path, so a failing case leaves no live instance to the next test.
        using (var rt = Fixture.Runtime())
        {
            // Each scene brings its own copy, as the game's scenes do.
            rt.Scenes.Register("Scene", b => Add(b.Create(kind), kind));
            rt.Scenes.LoadNow("Scene");
            rt.Step();
            var first = Instance(kind);
            Assert.NotNull(first);
            Assert.True(first!.SceneObject.KeptAcrossLoads);

            rt.Scenes.Load("Scene");
            rt.Step();

            Assert.Same(first, Instance(kind));
            Assert.False(first.IsDestroyed);
            // The static reference alone would not reveal a leftover copy, so the behaviours in
            // the runtime are searched as well.
            var copies = new List<Behaviour>();
            rt.FindAll(copies);
            Assert.Single(copies, c => c.GetType().Name == kind);
        }
        // Checked after the using block, because disposal is what clears the instance.
        Assert.Null(Instance(kind));
    }
}
