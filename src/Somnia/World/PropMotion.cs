using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.World;

/// <summary>
/// Moves a set of props that only ever drift or spin at a steady rate, from one behaviour: each
/// drifter goes along <see cref="axis"/> at its own speed and, once more than <see cref="range"/>
/// from its parent's origin along the axis, re-enters from the other side; each spinner turns
/// about its own axes by its rates (degrees per second), exactly as a self-space
/// <see cref="Turn_Move"/> would. One call a frame for all of them: a behaviour each cost more
/// in calls than in the few sums they do. Axis and range are in the drifters' parent's space, and
/// nothing here reads a world placement.
/// </summary>
public sealed class PropMotion : Behaviour
{
    /// <summary>Unit direction of the drift, in the drifters' parent's axes.</summary>
    public Vector3 axis = Vector3.UnitX;

    public float range = 30f;

    /// <summary>The drifting props, and their speeds in units per second along <see cref="axis"/>.</summary>
    public Transform[] drifters = Array.Empty<Transform>();
    public float[] speeds = Array.Empty<float>();

    /// <summary>The spinning props, and their rates in degrees per second about their own x, y and z.</summary>
    public Transform[] spinners = Array.Empty<Transform>();
    public Vector3[] rates = Array.Empty<Vector3>();

    // Each spinner's turn of one frame, worked out again only when its rates or the frame time change.
    Vector3[] lastTurns = Array.Empty<Vector3>();
    Quaternion[] steps = Array.Empty<Quaternion>();

    /// <summary>Adds a drifting prop.</summary>
    public void Drift(Transform prop, float speed)
    {
        drifters = [.. drifters, prop];
        speeds = [.. speeds, speed];
    }

    /// <summary>Adds a spinning prop.</summary>
    public void Spin(Transform prop, Vector3 degreesPerSecond)
    {
        spinners = [.. spinners, prop];
        rates = [.. rates, degreesPerSecond];
    }

    protected override void Update()
    {
        float dt = DeltaTime;
        // Held in locals: a setter called through a field cannot be assumed to leave the fields alone.
        var a = axis;
        float r = range;
        var wrap = a * (2f * r);
        int n = Math.Min(drifters.Length, speeds.Length);
        for (int i = 0; i < n; i++)
        {
            var t = drifters[i];
            if (t.SceneObject.IsDestroyed) continue;
            var p = t.LocalPosition;
            float speed = speeds[i];
            if (speed != 0f) p += a * (speed * dt);
            if (r > 0f)
            {
                float along = Vector3.Dot(p, a);
                if (along > r) p -= wrap;
                else if (along < -r) p += wrap;
            }
            t.LocalPosition = p;
        }

        n = Math.Min(spinners.Length, rates.Length);
        if (steps.Length != n)
        {
            lastTurns = new Vector3[n];
            steps = new Quaternion[n];
        }
        for (int i = 0; i < n; i++)
        {
            var t = spinners[i];
            var turn = rates[i] * dt;
            // A zero step would change nothing but still mark the subtree for recomputing.
            if (turn == Vector3.Zero || t.SceneObject.IsDestroyed) continue;
            if (turn != lastTurns[i])
            {
                lastTurns[i] = turn;
                steps[i] = Mathx.Euler(turn);
            }
            t.LocalRotation = t.LocalRotation * steps[i];
        }
    }
}
