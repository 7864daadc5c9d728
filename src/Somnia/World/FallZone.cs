using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>
/// Keeps the fall volume under the walker: when the walker falls, the volume moves to lie
/// <see cref="depth"/> below the place it fell from, so the falling body passes through it
/// wherever the path has climbed to. It costs nothing while the walker walks.
/// </summary>
public sealed class FallZone : Behaviour
{
    /// <summary>How far below the falling body the volume waits.</summary>
    public float depth = 8f;

    protected override void OnEnable() => PlayerController.PlayerFall += OnPlayerFall;

    protected override void OnDisable() => PlayerController.PlayerFall -= OnPlayerFall;

    void OnPlayerFall()
    {
        var pelvis = Runtime.FindWithTag(PlayerController.PelvisTag);
        if (pelvis is null) return;
        Transform.Position = pelvis.Transform.Position - new Vector3(0f, depth, 0f);
    }
}
