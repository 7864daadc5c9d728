using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.Math;

namespace Somnia.Desktop.Host;

/// <summary>
/// The <c>--debug</c> free-fly camera, switched with F2: W, A, S, D move level, Space and left Shift
/// rise and sink, the mouse turns while the right button is held. It takes the camera over after
/// every other script has placed it (LateUpdate of the last behaviour added), and hands it back as
/// it was left when switched off.
/// </summary>
public sealed class DebugFlyCamera : Behaviour
{
    public float speed = 10f;
    public float sensitivity = 5f;

    /// <summary>Tells whether the right mouse button is held (the engine's input knows only the primary pointer).</summary>
    public Func<bool> turning = static () => false;

    bool flying;
    Vector3 position;
    float yaw, pitch;

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.F2))
        {
            flying = !flying;
            if (flying)
            {
                position = Transform.Position;
                var e = Transform.EulerAngles;
                pitch = e.X > 180f ? e.X - 360f : e.X;
                yaw = e.Y;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (!flying) return;
        var input = Runtime.Input;
        // Real frame time: the fly camera also moves while the game is paused.
        float dt = 1f / System.Math.Max(1, Runtime.Device.TargetFrameRate);
        var rot = Mathx.Euler(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += forward;
        if (input.GetKey(Key.S)) move -= forward;
        if (input.GetKey(Key.D)) move += right;
        if (input.GetKey(Key.A)) move -= right;
        move.Y = 0f;
        if (input.GetKey(Key.Space)) move.Y += 1f;
        if (input.GetKey(Key.LeftShift)) move.Y -= 1f;
        position += move * speed * dt;
        if (turning())
        {
            yaw += input.GetAxis("Mouse X") * sensitivity;
            pitch -= input.GetAxis("Mouse Y") * sensitivity;
        }
        Transform.SetPositionAndRotation(position, Mathx.Euler(pitch, yaw, 0f));
    }
}
