using Somnia.Engine.Input;

namespace Somnia.Desktop.Host;

/// <summary>
/// Input that first runs the script actions due in the frame being sampled. Input sampling is the
/// first step of a frame, after its game time is set, so actions see exactly their frame's time and
/// number, and their presses and keys land in that very frame.
/// </summary>
public sealed class ScriptedFrameInput : IInputBackend
{
    readonly IInputBackend inner;
    readonly Action beforeSample;

    public ScriptedFrameInput(IInputBackend inner, Action beforeSample)
    {
        this.inner = inner;
        this.beforeSample = beforeSample;
    }

    public void Sample(InputFrame frame)
    {
        beforeSample();
        inner.Sample(frame);
    }
}
