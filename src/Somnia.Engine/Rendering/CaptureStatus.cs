namespace Somnia.Engine.Rendering;

/// <summary>Where a <see cref="CaptureRequest"/> stands.</summary>
public enum CaptureStatus
{
    /// <summary>Not asked for, or its pixels were taken.</summary>
    Idle,
    /// <summary>Asked for; the host has not filled it yet.</summary>
    Pending,
    /// <summary>The pixels hold the picture of <see cref="CaptureRequest.Frame"/>.</summary>
    Done,
    /// <summary>The host could not copy the picture.</summary>
    Failed,
}
