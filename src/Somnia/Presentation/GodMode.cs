using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;

namespace Somnia.Presentation;

/// <summary>
/// A free-flying inspection camera: W, A, S, D move it level (slower the steeper it looks down),
/// left Shift and Space sink and rise, and the mouse turns it while the right button is held.
/// </summary>
public sealed class GodMode : Behaviour
{
    static readonly InstanceSlot<GodMode> instance = new();

    /// <summary>The last one enabled or started in the current runtime.</summary>
    public static GodMode? inst => instance.Current;

    /// <summary>Units per second.</summary>
    public float speed = 10f;

    /// <summary>Degrees of turn per unit of mouse axis.</summary>
    public float sensitivity = 5f;

    float rotationY;

    /// <summary>The pitch used for the last turn, in degrees.</summary>
    public float RotationY => rotationY;

    protected override void OnEnable() => instance.Set(this);

    protected override void Start() => instance.Set(this);

    protected override void Update()
    {
        var input = Runtime.Input;
        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += Transform.Forward;
        if (input.GetKey(Key.A)) move -= Transform.Right;
        if (input.GetKey(Key.S)) move -= Transform.Forward;
        if (input.GetKey(Key.D)) move += Transform.Right;
        move.Y = 0f;
        if (input.GetKey(Key.LeftShift)) move += new Vector3(0f, -1f, 0f);
        if (input.GetKey(Key.Space)) move += new Vector3(0f, 1f, 0f);
        Transform.Position += move * speed * DeltaTime;

        if (input.GetMouseButton(1))
        {
            var e = Transform.LocalEulerAngles;
            float yaw = e.Y + input.GetAxis("Mouse X") * sensitivity;
            rotationY = e.X - input.GetAxis("Mouse Y") * sensitivity;
            Transform.LocalEulerAngles = new Vector3(rotationY, yaw, 0f);
        }
    }
}
