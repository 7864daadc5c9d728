using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.World;

namespace Somnia.Presentation;

/// <summary>
/// Keeps the camera at the offset to the character's camera anchor that it had when it started,
/// gliding after the anchor while the character walks and holding still otherwise.
/// </summary>
public sealed class CameraController : Behaviour
{
    const float SmoothTime = 0.15f;

    /// <summary>The character; the camera reads its anchor, its running flag and its controller's stop flag.</summary>
    public PlayerController? playerController;

    Vector3 velocity;
    float firstXDistance, firstYDistance, firstZDistance;

    protected override void Start()
    {
        var anchor = Anchor();
        if (anchor is null) return;
        var offset = Transform.Position - anchor.Position;
        firstXDistance = offset.X;
        firstYDistance = offset.Y;
        firstZDistance = offset.Z;
    }

    protected override void LateUpdate()
    {
        if (!ShouldFollow()) return;
        var anchor = Anchor();
        if (anchor is null) return;
        var goal = anchor.Position + Offset;
        Transform.Position = Spring(Transform.Position, goal, ref velocity, DeltaTime);
    }

    /// <summary>Puts the camera on its offset from the anchor at once; the smoothing velocity is kept.</summary>
    public void ResetPosition()
    {
        var anchor = Anchor();
        if (anchor is null) return;
        Transform.Position = anchor.Position + Offset;
    }

    Vector3 Offset => new(firstXDistance, firstYDistance, firstZDistance);

    /// <summary>
    /// One step of a critically damped spring (no speed limit) that never overshoots the goal:
    /// a step that would pass it lands on it and stops.
    /// </summary>
    internal static Vector3 Spring(Vector3 position, Vector3 goal, ref Vector3 velocity, float dt)
    {
        var next = Mathx.SmoothDamp(position, goal, ref velocity, SmoothTime, dt);
        if (Vector3.Dot(goal - position, next - goal) > 0f)
        {
            velocity = Vector3.Zero;
            return goal;
        }
        return next;
    }

    Transform? Anchor()
    {
        var player = playerController;
        if (player is null || player.IsDestroyed) return null;
        var anchor = player.cameraTarget;
        return anchor is null || anchor.SceneObject.IsDestroyed ? null : anchor;
    }

    /// <summary>Following while the character runs and the game is not stopped; held otherwise.</summary>
    bool ShouldFollow()
    {
        var player = playerController;
        if (player is null || player.IsDestroyed || !player.isRunning) return false;
        var game = player.gameManager;
        return !(game is not null && !game.IsDestroyed && game.gameOver);
    }
}
