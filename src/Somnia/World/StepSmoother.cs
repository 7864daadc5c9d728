using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>
/// The walker rises a whole step in one frame when it reaches a higher beam; this lets the body
/// it carries catch up over a moment instead, so the step reads as a climb rather than a jump.
/// Only what is drawn lags: the walker itself, its probes and its box stay where the game put them.
/// </summary>
public sealed class StepSmoother : Behaviour
{
    /// <summary>The part that carries the visible body.</summary>
    public Transform? body;

    /// <summary>Seconds for the lag to shrink to about a third.</summary>
    public float settleTime = 0.12f;

    /// <summary>Rises this size or more are smoothed; larger jumps (a continue) are not.</summary>
    public float minStep = 0.3f;
    public float maxStep = 3f;

    Vector3 rest;
    float offset;
    float lastY;
    bool primed;

    protected override void Awake()
    {
        if (body is not null) rest = body.LocalPosition;
    }

    protected override void OnEnable() => primed = false;

    protected override void LateUpdate()
    {
        if (body is null || body.SceneObject.IsDestroyed) return;
        float y = Transform.Position.Y;
        if (primed)
        {
            float rise = y - lastY;
            if (rise >= minStep && rise <= maxStep) offset -= rise;
        }
        lastY = y;
        primed = true;
        float dt = DeltaTime;
        if (offset != 0f && dt > 0f)
        {
            offset *= MathF.Exp(-dt / MathF.Max(settleTime, 1e-3f));
            if (MathF.Abs(offset) < 1e-3f) offset = 0f;
        }
        body.LocalPosition = new Vector3(rest.X, rest.Y + offset, rest.Z);
    }
}
