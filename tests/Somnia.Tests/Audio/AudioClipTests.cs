/*
 * Checks how an AudioClip hands over samples rendered by a task: reading Samples or Length waits
 * for the render, while IsReady answers at once. The first three tests use hand-made tasks, so
 * they control when a render ends, how often it starts and how it fails. The last one runs the
 * real bank through GameAudio.
 */
using Somnia.Content;
using Somnia.Engine.Audio;

namespace Somnia.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public async Task a_clip_still_rendering_is_handed_out_at_once_and_its_samples_wait_for_the_render()
    {
        var render = new TaskCompletionSource<float[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clip = new AudioClip("late", render.Task, 100);
        Assert.Equal("late", clip.Name);
        Assert.False(clip.IsReady);

        var reading = Task.Run(() => clip.Length);
        // The read must still be blocked when the 50 ms delay wins the race; 250 samples at 100 a
        // second then give 2.5 s.
        Assert.NotSame(reading, await Task.WhenAny(reading, Task.Delay(50)));
        render.SetResult(new float[250]);
        Assert.Equal(2.5f, await reading.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(clip.IsReady);
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Fact]
    public void a_clip_with_a_start_of_its_own_renders_once_when_prepared_or_first_read()
    {
        int starts = 0;
        Func<Task<float[]>> start = () =>
        {
            Interlocked.Increment(ref starts);
            return Task.FromResult(new float[44100]);
        };
        // Both clips share one counter, so it reads 1 after the two Prepare calls and 2 after the
        // other clip's first read.
        var prepared = new AudioClip("prepared", start);
        var read = new AudioClip("read", start);
        Assert.Equal(0, starts);
        Assert.False(prepared.IsReady);

        prepared.Prepare();
        prepared.Prepare();
        Assert.Equal(1, starts);
        Assert.True(prepared.IsReady);
        // Never prepared: the first reader starts it and gets its samples.
        Assert.Equal(1f, read.Length);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void a_render_that_failed_is_reported_where_the_samples_are_read()
    {
        var clip = new AudioClip("broken", Task.FromException<float[]>(new InvalidOperationException("no synth")));
        Assert.False(clip.IsReady);
        // Throws matches the exact type, so an AggregateException around the render's own error
        // would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Equal("no synth", e.Message);
    }

    [Fact]
    public void the_bank_is_ready_only_once_every_clip_has_its_samples()
    {
        GameAudio.Warm();
        var clips = GameAudio.Footsteps.Concat([GameAudio.Background, GameAudio.ShopMusic, GameAudio.Wind, GameAudio.ButtonClick, GameAudio.PlayerFall, Ambience.NightClip]).ToList();
        // Reading the samples waits for each render, after which nothing is left to wait for.
        foreach (var c in clips) Assert.NotEmpty(c.Samples);
        // Ready may turn true slightly after the last samples arrive, so it is polled, for 30
        // seconds at most.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!GameAudio.Ready && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(GameAudio.Ready);
        Assert.All(clips, c => Assert.True(c.IsReady));
    }
}
