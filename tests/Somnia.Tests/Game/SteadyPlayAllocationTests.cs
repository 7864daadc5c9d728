using Somnia.Progression;
using Somnia.Services;

namespace Somnia.Tests.Game;

[Collection(AllocationCollection.Name)]
public class SteadyPlayAllocationTests
{
    [Fact]
    public void ten_minutes_of_autopilot_in_main_allocate_nothing_once_warmed_up()
    {
        using var rt = Worlds.LoadMain();
        // No sound device: the recording backend keeps a record of every call, which is garbage by design.
        rt.Audio = null;
        var gm = Worlds.Game(rt);
        var pc = gm.playerController!;
        Assert.Null(rt.Commands.Run("autopilot", "on"));
        Worlds.Start(rt);
        // Warm-up: the code has run once, the pools have filled and their copies have each been laid
        // once, and the score has passed the last achievement (an unlock saves, logs and shows a
        // toast once per player, not every walk).
        int lastAchievement = AchievementUnlocker.Instance!.achievements.Max(a => a.scoreToUnlock);
        rt.Step(60 * 60 * 10);
        Assert.True(rt.StepUntil(() => ScoreManager.Instance!.Score > lastAchievement, 60 * 60 * 15),
            $"score {ScoreManager.Instance!.Score} after the warm-up");
        Assert.False(pc.playerFell, "fell during the warm-up");
        // The test's log keeps every line (a rising plane's tap writes one): room for them up front.
        rt.LogLines.Reserve(rt.LogLines.Entries.Count + 20000 * Allocations.Tries);

        // Ten minutes at a time, each frame measured on its own so a failure says where the bytes went.
        const int frames = 60 * 60 * 10;
        int score0 = 0, recycled0 = 0, allocating = 0, first = -1;
        long total = Allocations.Least(() =>
        {
            score0 = ScoreManager.Instance!.Score;
            recycled0 = gm.RecycledCount;
            allocating = 0;
            first = -1;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.Step();
                if (GC.GetAllocatedBytesForCurrentThread() == before) continue;
                if (allocating++ == 0) first = i;
            }
        });
        Assert.False(pc.playerFell, "fell during the measured play");
        Assert.True(ScoreManager.Instance.Score - score0 > 100, $"only {ScoreManager.Instance.Score - score0} bridge pieces walked");
        Assert.True(gm.RecycledCount - recycled0 > 50, $"only {gm.RecycledCount - recycled0} segments recycled");
        Assert.True(total == 0, $"{total} bytes in {allocating} of {frames} frames, the first at frame {first}");
    }
}
