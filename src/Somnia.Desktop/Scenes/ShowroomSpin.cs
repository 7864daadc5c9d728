using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Desktop.Scenes;

/// <summary>Turns an object slowly, so a running renderer is easy to tell from a still image.</summary>
public sealed class ShowroomSpin : Behaviour
{
    public float degreesPerSecond = 25f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * DeltaTime, 0f), Space.World);
}
