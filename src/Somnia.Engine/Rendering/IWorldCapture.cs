namespace Somnia.Engine.Rendering;

/// <summary>
/// The host's copy of the main camera's picture as drawn, before the UI goes on top of it. The host
/// scales it on the GPU and reads it back a frame later, so a request never stalls the frame it was
/// made in. Headless runs draw nothing and have none.
/// </summary>
public interface IWorldCapture
{
    /// <summary>
    /// Queues a copy of the next drawn world picture at the request's size. The request turns
    /// <see cref="CaptureStatus.Done"/> (or <see cref="CaptureStatus.Failed"/>) on the main thread a
    /// frame or two later; a request already pending is left as it is.
    /// </summary>
    void Request(CaptureRequest request);
}

public enum CaptureStatus
{
    Idle,
    Pending,
    Done,
    Failed,
}

/// <summary>One picture asked of the host, with its own pixel buffer (reused from request to request).</summary>
public sealed class CaptureRequest
{
    public CaptureRequest(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Rgb = new byte[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>24-bit RGB, top row first.</summary>
    public byte[] Rgb { get; private set; }

    public CaptureStatus Status { get; set; }

    /// <summary>The frame whose picture the pixels hold.</summary>
    public long Frame { get; set; }

    /// <summary>Hands the filled buffer over and puts a fresh one (of the same size) in its place.</summary>
    public byte[] TakePixels(byte[] replacement)
    {
        if (replacement.Length != Rgb.Length) throw new ArgumentException("The replacement buffer has another size.", nameof(replacement));
        var full = Rgb;
        Rgb = replacement;
        Status = CaptureStatus.Idle;
        return full;
    }
}
