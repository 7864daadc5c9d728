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
