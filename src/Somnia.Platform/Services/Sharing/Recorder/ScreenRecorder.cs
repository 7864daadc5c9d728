using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Platform.Services;

/// <summary>
/// Records the picture of the camera on its object (the world only, without the UI) into a ring of
/// the last few seconds: one picture every 1 / fps seconds of game time, scaled down by the host on
/// the GPU. <see cref="Stop"/> hands back the last <see cref="LengthSeconds"/> seconds as a clip. With
/// no host capture (headless runs) nothing is recorded and a stop returns no clip.
/// </summary>
public sealed class ScreenRecorder : Behaviour
{
    public bool AutoHeight = true;
    public int Width = 320;
    public int Height = 480;
    public int FramesPerSecond = 15;
    public int LengthSeconds = 3;

    // A couple of spare slots: the host fills a request a frame or two after it was made.
    const int SpareSlots = 3;

    Slot[] slots = Array.Empty<Slot>();
    int next;
    long sequence, startSequence;
    float sinceFrame;
    int clipWidth, clipHeight;

    sealed class Slot
    {
        public required CaptureRequest Request;
        public long Sequence;
    }

    public bool IsRecording { get; private set; }

    /// <summary>Frames the current recording holds so far (at most the clip's length).</summary>
    public int RecordedFrames
    {
        get
        {
            int n = 0;
            for (int i = 0; i < slots.Length; i++)
                if (slots[i].Sequence > startSequence && slots[i].Request.Status == CaptureStatus.Done) n++;
            return System.Math.Min(n, Capacity);
        }
    }

    int Capacity => System.Math.Max(1, FramesPerSecond * System.Math.Max(1, LengthSeconds));

    public void Setup(bool autoHeight, int width, int height, int framesPerSecond, int lengthSeconds)
    {
        AutoHeight = autoHeight;
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        FramesPerSecond = System.Math.Clamp(framesPerSecond, 1, 60);
        LengthSeconds = System.Math.Max(1, lengthSeconds);
    }

    /// <summary>The size the clip's frames get: the set width, and the height from the camera's shape when asked.</summary>
    public (int Width, int Height) FrameSize()
    {
        if (!AutoHeight) return (Width, Height);
        float aspect = SceneObject.GetComponent<Camera>()?.Aspect ?? 0f;
        if (aspect <= 0f && Runtime.Device.ScreenHeight > 0) aspect = Runtime.Device.ScreenWidth / (float)Runtime.Device.ScreenHeight;
        return (Width, aspect > 0f ? System.Math.Max(1, (int)MathF.Round(Width / aspect)) : Height);
    }

    /// <summary>Starts a new recording; what an earlier one kept is dropped.</summary>
    public void Record()
    {
        var (w, h) = FrameSize();
        int count = Capacity + SpareSlots;
        if (w != clipWidth || h != clipHeight || slots.Length != count)
        {
            clipWidth = w;
            clipHeight = h;
            slots = new Slot[count];
            for (int i = 0; i < count; i++) slots[i] = new Slot { Request = new CaptureRequest(w, h) };
            next = 0;
        }
        startSequence = sequence;
        // The first picture goes at once, not a frame interval later.
        sinceFrame = 1f / FramesPerSecond;
        IsRecording = true;
    }

    /// <summary>Ends the recording: its last seconds as a clip ending now, or null when nothing was captured.</summary>
    public RecordedClip? Stop()
    {
        if (!IsRecording) return null;
        IsRecording = false;
        var done = new List<Slot>(slots.Length);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Sequence > startSequence && slots[i].Request.Status == CaptureStatus.Done) done.Add(slots[i]);
        done.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        int skip = System.Math.Max(0, done.Count - Capacity);
        var frames = new List<byte[]>(done.Count - skip);
        int length = clipWidth * clipHeight * 3;
        for (int i = skip; i < done.Count; i++) frames.Add(done[i].Request.TakePixels(ClipFramePool.Rent(length)));
        startSequence = sequence;
        return frames.Count == 0 ? null : new RecordedClip(clipWidth, clipHeight, FramesPerSecond, frames);
    }

    protected override void LateUpdate()
    {
        if (!IsRecording) return;
        var capture = Runtime.Rendering.Capture;
        if (capture is null) return;
        float interval = 1f / FramesPerSecond;
        sinceFrame += DeltaTime;
        if (sinceFrame < interval) return;
        // A long frame takes one picture, not a burst of the same one.
        sinceFrame = System.Math.Min(sinceFrame - interval, interval);
        var slot = slots[next];
        // Still waiting for the host: skip this picture rather than overwrite one in flight.
        if (slot.Request.Status == CaptureStatus.Pending) return;
        next = (next + 1) % slots.Length;
        slot.Sequence = ++sequence;
        capture.Request(slot.Request);
    }

    protected override void OnDisable() => IsRecording = false;
}
