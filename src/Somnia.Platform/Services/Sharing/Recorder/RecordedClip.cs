namespace Somnia.Platform.Services;

/// <summary>
/// A recording: its frames in time order (24-bit RGB, top row first), their size and rate. Dispose
/// frees the frames; an export still reading them keeps them until it is done.
/// </summary>
public sealed class RecordedClip : IDisposable
{
    readonly List<byte[]> frames;
    int readers;
    bool disposed;

    public RecordedClip(int width, int height, int framesPerSecond, List<byte[]> frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        foreach (var f in frames)
            if (f.Length != width * height * 3) throw new ArgumentException("A frame does not match the clip's size.", nameof(frames));
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        this.frames = frames;
    }

    public int Width { get; }
    public int Height { get; }
    public int FramesPerSecond { get; }

    /// <summary>The frames, oldest first; empty once disposed.</summary>
    public IReadOnlyList<byte[]> Frames => frames;

    public int FrameCount => frames.Count;

    /// <summary>Seconds of play.</summary>
    public float Length => frames.Count / (float)FramesPerSecond;

    public bool IsDisposed
    {
        get { lock (frames) return disposed; }
    }

    /// <summary>Keeps the frames alive for a reader on another thread; false when already disposed.</summary>
    internal bool BeginRead()
    {
        lock (frames)
        {
            if (disposed) return false;
            readers++;
            return true;
        }
    }

    internal void EndRead()
    {
        lock (frames)
        {
            readers--;
            if (disposed && readers == 0) Release();
        }
    }

    public void Dispose()
    {
        lock (frames)
        {
            if (disposed) return;
            disposed = true;
            if (readers == 0) Release();
        }
    }

    void Release()
    {
        ClipFramePool.Return(frames);
        frames.Clear();
    }
}
