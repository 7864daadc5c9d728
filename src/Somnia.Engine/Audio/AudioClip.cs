namespace Somnia.Engine.Audio;

/// <summary>A sound: mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    static int nextId;

    readonly Lazy<Task<float[]>>? rendering;
    float[]? samples;

    /// <summary>A clip of mono samples in -1..1 at the given rate.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.samples = samples;
    }

    /// <summary>
    /// A clip whose samples are still being made (synthesised on a worker): the clip can be handed
    /// out at once, and whatever first needs its samples or its length waits for them there.
    /// </summary>
    public AudioClip(string name, Task<float[]> rendering, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(rendering);
        this.rendering = new Lazy<Task<float[]>>(rendering);
    }

    /// <summary>
    /// A clip whose rendering is not started yet: <paramref name="start"/> runs at <see cref="Prepare"/>,
    /// or when something first needs the samples or the length, whichever comes first.
    /// </summary>
    public AudioClip(string name, Func<Task<float[]>> start, int sampleRate = 44100)
        : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(start);
        rendering = new Lazy<Task<float[]>>(start, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    AudioClip(string name, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A number unique to the clip in this process, so backends can cache its upload.</summary>
    public int Id { get; }
    /// <summary>The clip's name, as traces and tests refer to it.</summary>
    public string Name { get; }
    /// <summary>Mono samples in -1..1 (for a clip still being made, once it is: this waits for it).</summary>
    public float[] Samples => samples ??= rendering!.Value.GetAwaiter().GetResult();
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Whether the samples are there, so reading them waits for nothing.</summary>
    public bool IsReady => samples is not null || (rendering!.IsValueCreated && rendering.Value.IsCompletedSuccessfully);

    /// <summary>Starts the rendering of a clip made with a start of its own (nothing for the others).</summary>
    public void Prepare()
    {
        if (samples is null) _ = rendering!.Value;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
