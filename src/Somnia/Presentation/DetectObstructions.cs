using System.Collections;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.Presentation;

/// <summary>
/// Five times a second, casts a sphere from the camera towards the character and makes the first
/// object it meets see-through (when it carries a <see cref="SwitchMaterial"/>).
/// </summary>
public sealed class DetectObstructions : Behaviour
{
    const float Interval = 0.2f;

    /// <summary>What the probe aims at (the character).</summary>
    public Transform? playerTrans;

    /// <summary>Where the probe starts (the camera).</summary>
    public Transform? cam;

    public int LayerMask = PhysicsWorld.AllLayers;

    public float RayRadius = 0.25f;

    readonly WaitSeconds wait = new(Interval);

    protected override void Start() => StartRoutine(Probe());

    IEnumerator Probe()
    {
        yield return wait;
        while (true)
        {
            ProbeOnce();
            yield return wait;
        }
    }

    /// <summary>One cast; only the first hit counts.</summary>
    internal void ProbeOnce()
    {
        if (playerTrans is null || cam is null || playerTrans.SceneObject.IsDestroyed || cam.SceneObject.IsDestroyed) return;
        var from = cam.Position;
        var direction = playerTrans.Position - from;
        if (!Runtime.Physics.SphereCast(from, RayRadius, direction, out var hit, float.PositiveInfinity, LayerMask)) return;
        hit.Collider.GetComponent<SwitchMaterial>()?.SwitchMat();
    }
}
