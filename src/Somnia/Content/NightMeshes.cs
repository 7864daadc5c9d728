using System.Numerics;
using Somnia.Engine.Rendering;

namespace Somnia.Content;

/// <summary>Meshes of the night around the path.</summary>
public static class NightMeshes
{
    static readonly Lazy<Mesh> dome = new(() => Dome(32, 12, -20f), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sky's dome of radius 1: the upper half of a sphere and a skirt below the horizon.</summary>
    public static Mesh SkyDome => dome.Value;

    /// <summary>
    /// A dome from the zenith down to <paramref name="lowestLatitude"/> degrees. Only what can be seen
    /// is drawn: the water covers the rest, so a whole sphere would only cost fill.
    /// </summary>
    public static Mesh Dome(int segments, int rings, float lowestLatitude)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float lowest = (90f - lowestLatitude) * MathF.PI / 180f;
        for (int r = 0; r <= rings; r++)
        {
            float phi = lowest * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
                uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.Add(a); idx.Add(b); idx.Add(a + 1);
                idx.Add(a + 1); idx.Add(b); idx.Add(b + 1);
            }
        // Seen from inside: the normals point in.
        var normals = new Vector3[v.Count];
        for (int i = 0; i < normals.Length; i++) normals[i] = -v[i];
        return new Mesh("SkyDome", v.ToArray(), normals, uv.ToArray(), idx.ToArray());
    }
}
