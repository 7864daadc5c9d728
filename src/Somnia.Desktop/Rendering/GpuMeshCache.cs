using Raylib_cs;
using EngineMesh = Somnia.Engine.Rendering.Mesh;

namespace Somnia.Desktop.Rendering;

/// <summary>A mesh on the GPU: its vertex array and how to draw it.</summary>
public sealed class GpuMesh
{
    internal Mesh Native;
    public uint Vao => Native.VaoId;
    public bool Indexed;
    public int Count;
    internal long LastUsed;
    // The coarse copy (null when the mesh has none worth drawing), once asked for.
    internal GpuMesh? Coarse;
    internal bool CoarseBuilt;
}

/// <summary>
/// Uploads engine meshes once, keyed by <see cref="EngineMesh.Id"/>, and lets go of those not drawn
/// for a while (meshes of scenes left behind).
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// The sweep runs only at multiples of 300, so an unused mesh goes 901 to 1200 frames after its
    /// last use: one last used at frame 10 is 890 old at frame 900 and stays, then goes at 1200.
    /// </summary>
    const long KeepFrames = 900;
    readonly Dictionary<int, GpuMesh> meshes = new();
    readonly List<int> stale = new();
    long frame;

    public int Count => meshes.Count;

    public GpuMesh Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh.Id, out var g))
        {
            g = Upload(mesh);
            meshes.Add(mesh.Id, g);
        }
        g.LastUsed = frame;
        return g;
    }

    /// <summary>The mesh's coarse copy (<see cref="CoarseMesh"/>), made on first use; the mesh itself when it has none.</summary>
    public GpuMesh GetCoarse(EngineMesh mesh)
    {
        var g = Get(mesh);
        if (!g.CoarseBuilt)
        {
            g.CoarseBuilt = true;
            if (CoarseMesh.Build(mesh) is { } c) g.Coarse = Upload(c.Vertices, c.Normals, c.Uvs, null, c.Indices);
        }
        return g.Coarse ?? g;
    }

    /// <summary>Called once a frame; now and then unloads meshes unused for long.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var (id, g) in meshes)
            if (frame - g.LastUsed > KeepFrames) stale.Add(id);
        foreach (var id in stale)
        {
            Unload(meshes[id]);
            meshes.Remove(id);
        }
        stale.Clear();
    }

    static void Unload(GpuMesh g)
    {
        Raylib.UnloadMesh(g.Native);
        if (g.Coarse is { } c) Raylib.UnloadMesh(c.Native);
    }

    static GpuMesh Upload(EngineMesh m) => Upload(m.Vertices, m.Normals, m.Uvs, m.Colors, m.Indices);

    static GpuMesh Upload(System.Numerics.Vector3[] src, System.Numerics.Vector3[] normals, System.Numerics.Vector2[] uvs, Somnia.Engine.Math.Color[]? colors, int[] idx)
    {
        // Indices are 16-bit on the GPU side; a bigger mesh is drawn unindexed.
        bool indexed = src.Length <= ushort.MaxValue;
        int n = indexed ? src.Length : idx.Length;
        var native = new Mesh { VertexCount = n, TriangleCount = idx.Length / 3 };
        native.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        native.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        native.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        native.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int s = indexed ? i : idx[i];
            var p = src[s];
            native.Vertices[i * 3] = p.X; native.Vertices[i * 3 + 1] = p.Y; native.Vertices[i * 3 + 2] = p.Z;
            var nn = s < normals.Length ? normals[s] : System.Numerics.Vector3.UnitY;
            native.Normals[i * 3] = nn.X; native.Normals[i * 3 + 1] = nn.Y; native.Normals[i * 3 + 2] = nn.Z;
            var uv = s < uvs.Length ? uvs[s] : System.Numerics.Vector2.Zero;
            native.TexCoords[i * 2] = uv.X; native.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors is not null && s < colors.Length ? colors[s] : Somnia.Engine.Math.Color.White;
            native.Colors[i * 4] = Byte(c.R); native.Colors[i * 4 + 1] = Byte(c.G); native.Colors[i * 4 + 2] = Byte(c.B); native.Colors[i * 4 + 3] = Byte(c.A);
        }
        if (indexed)
        {
            native.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < idx.Length; i++) native.Indices[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref native, false);
        return new GpuMesh { Native = native, Indexed = indexed, Count = indexed ? idx.Length : n };
    }

    /// <summary>
    /// The cast drops the fraction, so the added half rounds to nearest: 0.5 gives 128, and 1 stays
    /// 255.
    /// </summary>
    internal static byte Byte(float v) => (byte)(System.Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
    }
}
