namespace Somnia.Engine.Rendering;

/// <summary>One picture asked of the host, with its own pixel buffer (reused from request to request).</summary>
public sealed class CaptureRequest
{
    /// <summary>A request for a picture of the given size in pixels.</summary>
    public CaptureRequest(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Rgb = new byte[width * height * 3];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>24-bit RGB, top row first.</summary>
    public byte[] Rgb { get; private set; }

    /// <summary>Where the request stands.</summary>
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
