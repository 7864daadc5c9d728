namespace Somnia.Platform.Services;

/// <summary>
/// Frame buffers of recordings, kept for the next recording: a game's clip is a few megabytes, and
/// every game makes one. Only buffers of the size last asked for are kept, at most a clip and a half.
/// </summary>
internal static class ClipFramePool
{
    const int MaxKept = 96;
    static readonly Stack<byte[]> free = new();
    static int size;

    public static byte[] Rent(int length)
    {
        lock (free)
        {
            if (length == size && free.Count > 0) return free.Pop();
        }
        return new byte[length];
    }

    public static void Return(List<byte[]> buffers)
    {
        lock (free)
        {
            foreach (var b in buffers)
            {
                if (b.Length != size)
                {
                    free.Clear();
                    size = b.Length;
                }
                if (free.Count < MaxKept) free.Push(b);
            }
        }
    }
}
