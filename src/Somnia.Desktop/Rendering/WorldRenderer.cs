/*
 * Turns the runtime's renderers and emitters into draw calls for one camera. Draw runs the frame
 * in a fixed order: Collect resolves a program per visible renderer and packs its sort order into
 * a 64-bit key, DrawList sorts those keys and binds program, material and mesh when they change,
 * and DrawParticles goes last through rlgl's own batch. The opaque and transparent arrays, their
 * counts and the key buffers are shared scratch, refilled by each Draw, so calls must not overlap.
 * Programs are compiled on first use and kept until Dispose, and the lit program stands in for a
 * kind that is missing or does not compile.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Rendering;
using EngineMesh = Somnia.Engine.Rendering.Mesh;
using Material = Somnia.Engine.Rendering.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Draws the scene as one camera sees it: background kinds first, then opaque renderers grouped by
/// shader, material and mesh, then transparent ones back to front, then the particles as camera-facing
/// billboards. Owns the GPU copies of meshes, textures and shaders. Allocates nothing per frame once its
/// buffers have grown to the scene.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    const int Quads = 0x0007;

    /// <summary>
    /// Holds references to scene objects, which is why Draw clears the used slots once the frame is
    /// done.
    /// </summary>
    struct DrawItem
    {
        public MeshRenderer Renderer;
        public KindBinding Program;
        public GpuMesh Mesh;
        public Material Material;
        /// <summary>
        /// Sorted ascending by DrawList; Collect lays out its bits differently for the opaque and
        /// the transparent list.
        /// </summary>
        public long Key;
        /// <summary>
        /// Distance along the camera's forward axis, set for transparent items, where it also forms
        /// the low half of the key.
        /// </summary>
        public float Depth;
        public int Order;
    }

    readonly ShaderRegistry registry;
    readonly Log log;
    readonly FontLibrary fonts;
    // Compiled variants by kind; null for one that did not compile.
    readonly Dictionary<ShaderKind, KindBinding?> programs = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shader names whose lookup has failed, so that a missing kind is logged once and not on every
    /// frame.
    /// </summary>
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly KindBinding lit;
    readonly Material fallbackMaterial = new(ShaderKinds.Lit) { Name = "Default" };
    readonly Texture2D dot;
    /// <summary>
    /// Doubles when full and never shrinks, so a steady scene stops allocating.
    /// </summary>
    DrawItem[] opaque = new DrawItem[256];
    DrawItem[] transparent = new DrawItem[64];
    // Sorting primitive keys with an index array allocates nothing (a comparer would be boxed).
    long[] keys = new long[256];
    int[] order = new int[256];
    int opaqueCount, transparentCount;
    long frame;

    public WorldRenderer(ShaderRegistry registry, FontLibrary fonts, Log log)
    {
        this.registry = registry;
        this.fonts = fonts;
        this.log = log;
        Meshes = new GpuMeshCache();
        Textures = new GpuTextureCache();
        var litKind = registry.TryGet(ShaderKinds.Lit, out var k) ? k : BuiltInShaders.Lit;
        // The lit program is what other kinds fall back to, so a failure here has no substitute
        // and stops construction.
        lit = KindBinding.Compile(litKind, 0, e => log.Write(LogLevel.Error, e))
            ?? throw new InvalidOperationException("The lit shader does not compile on this GPU.");
        // Listed with the rest so that Resolve finds it and Dispose frees it. It holds index 0,
        // and the next kind compiled takes index 1 from the count.
        programs[litKind] = lit;
        dot = SoftDot();
    }

    public GpuMeshCache Meshes { get; }
    public GpuTextureCache Textures { get; }

    /// <summary>Draw calls of the last frame (renderers and particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the world into the current target, which the caller has cleared.</summary>
    public void Draw(Runtime rt, Camera camera, int width, int height, float time)
    {
        frame++;
        DrawCalls = 0;
        // This writes to the camera itself. The height is raised to at least 1 so that a collapsed
        // window does not divide by zero.
        camera.Aspect = width / (float)System.Math.Max(1, height);
        var view = ViewMath.View(camera);
        var proj = ViewMath.Projection(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        var g = rt.Rendering.Globals;
        var sun = rt.Rendering.Sun;
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;
        // Without a sun the light points straight down but is black, which keeps the direction a
        // valid unit vector.
        var frameValues = new FrameUniforms
        {
            ViewProjection = view * proj,
            CameraPosition = camPos,
            LightDirection = sun is null ? -Vector3.UnitY : sun.Transform.Forward,
            LightColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity,
            Ambient = new Vector3(g.AmbientColor.R, g.AmbientColor.G, g.AmbientColor.B),
            FogColor = new Vector3(g.FogColor.R, g.FogColor.G, g.FogColor.B),
            FogParams = new Vector3(g.FogStart, g.FogEnd, g.FogEnabled ? 1f : 0f),
            Time = time,
        };

        Collect(rt, g, camPos, camForward);

        DrawList(opaque, opaqueCount, in frameValues, g, transparentPass: false);
        if (transparentCount > 0) DrawList(transparent, transparentCount, in frameValues, g, transparentPass: true);
        // DrawList leaves its last vertex array and program bound; they are released before rlgl's
        // batch draws the particles.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);

        DrawParticles(rt, view, proj, camera);

        RenderState.Raylib.Apply();
        // Drops the references to renderers, meshes and materials, which would otherwise keep
        // removed objects alive until their slot was overwritten.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        Meshes.EndFrame();
        Textures.EndFrame();
    }

    void Collect(Runtime rt, ShaderGlobals g, Vector3 camPos, Vector3 camForward)
    {
        opaqueCount = transparentCount = 0;
        // A quality that draws the world smaller gives up the dense meshes' fine detail too
        // (untextured ones only: merged vertices would smear a texture's seams).
        bool coarse = g.RenderScale < 1f;
        var list = rt.Rendering.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || !r.IsActiveAndEnabled || r.Mesh is not EngineMesh mesh) continue;
            // SharedMaterial, never Material: reading that would give the renderer a copy of its own.
            var m = r.SharedMaterial ?? fallbackMaterial;
            var program = Resolve(m, g);
            if (program is null) continue;
            var gpu = coarse && m.MainTexture is null ? Meshes.GetCoarse(mesh) : Meshes.Get(mesh);
            var item = new DrawItem { Renderer = r, Program = program, Mesh = gpu, Material = m, Order = r.SortingOrder };
            if (m.Transparent)
            {
                // Sorting order first, then far to near.
                item.Depth = Vector3.Dot(r.Bounds.Center - camPos, camForward);
                // Adding 32768 maps sorting orders -32768..32767 onto 0..65535, so negative orders
                // sort first. The depth bits are inverted to put far before near: depth 10 gives
                // 0x3EDFFFFF and depth 2 gives 0x3FFFFFFF, so 10 is drawn first.
                item.Key = ((long)(ushort)(r.SortingOrder + 32768) << 32) | (uint)~Ascending(item.Depth);
                if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
                transparent[transparentCount++] = item;
            }
            else
            {
                long background = program.Kind.Background ? 0L : 1L;
                // From the top: bit 62 background, bits 46-61 sorting order, 38-45 program, 24-37
                // material hash, 0-23 mesh id. Bit 63 stays clear, so the signed key sorts as
                // intended. Program, material and mesh are cut to fit and may collide, which costs
                // extra binds but not a wrong picture, because DrawList compares the references
                // themselves.
                item.Key = (background << 62) | ((long)(ushort)(r.SortingOrder + 32768) << 46) | ((long)(program.Index & 0xFF) << 38)
                    | ((long)(RuntimeHelpers.GetHashCode(m) & 0x3FFF) << 24) | (uint)(mesh.Id & 0xFFFFFF);
                if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
                opaque[opaqueCount++] = item;
            }
        }
    }

    /// <summary>
    /// Maps a float to an unsigned integer with the same ordering. Positive values get the top bit
    /// set, and negative ones are inverted because their raw bits grow with magnitude: -1 becomes
    /// 0x407FFFFF and 1 becomes 0xBF800000.
    /// </summary>
    static uint Ascending(float f)
    {
        uint b = BitConverter.SingleToUInt32Bits(f);
        return (b & 0x8000_0000u) != 0 ? ~b : b | 0x8000_0000u;
    }

    // The program for a material at the current level; null when its variant there is hidden.
    KindBinding? Resolve(Material m, ShaderGlobals g)
    {
        if (m.ShaderLod > g.MaximumLod) return lit;
        if (!registry.TryGet(m.Shader, g.MaximumLod, out var kind))
        {
            // A kind that is registered but has no variant at this level also lands here and is
            // drawn lit without a warning.
            if (reported.Add(m.Shader) && !registry.Has(m.Shader))
                log.Write(LogLevel.Warning, $"No shader kind '{m.Shader}': its materials are drawn lit.");
            return lit;
        }
        if (kind.Hidden) return null;
        if (!programs.TryGetValue(kind, out var p))
        {
            // A failed compile is stored as null, so it is neither retried nor logged again each
            // frame. Entries stay until Dispose, so the count gives every kind its own index.
            p = KindBinding.Compile(kind, programs.Count, e => log.Write(LogLevel.Error, e));
            programs[kind] = p;
        }
        return p ?? lit;
    }

    void DrawList(DrawItem[] items, int count, in FrameUniforms f, ShaderGlobals g, bool transparentPass)
    {
        if (keys.Length < count)
        {
            // Sized to the item array and not to the count, so the buffers grow in the same
            // doublings: 300 opaque items sit in an array of 512, and the keys become 512 too.
            keys = new long[items.Length];
            order = new int[items.Length];
        }
        for (int i = 0; i < count; i++)
        {
            keys[i] = items[i].Key;
            order[i] = i;
        }
        // Sorts the keys and carries the indices along, so the large structs stay in place. Items
        // with equal keys may come out in any order. The range matters, as slots past the count
        // hold keys from earlier lists.
        Array.Sort(keys, order, 0, count);
        KindBinding? program = null;
        Material? material = null;
        GpuMesh? mesh = null;
        RenderState? state = null;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[order[i]];
            if (!ReferenceEquals(it.Program, program))
            {
                program = it.Program;
                var wanted = StateFor(program.Kind, transparentPass);
                if (wanted != state)
                {
                    state = wanted;
                    wanted.Apply();
                }
                program.Use(frame, in f, g, Textures);
                // Material values were set on the previous program, so the new one must receive
                // them even for the same material. The vertex array binding does not depend on the
                // program and is kept.
                material = null;
            }
            if (!ReferenceEquals(it.Material, material))
            {
                material = it.Material;
                program.ForgetMaterial();
                program.SetMaterial(material, Textures);
            }
            if (!ReferenceEquals(it.Mesh, mesh))
            {
                mesh = it.Mesh;
                Rlgl.EnableVertexArray(mesh.Vao);
            }
            program.SetModel(it.Renderer.Transform.LocalToWorld);
            if (mesh.Indexed) Rlgl.DrawVertexArrayElements(0, mesh.Count, null);
            else Rlgl.DrawVertexArray(0, mesh.Count);
            DrawCalls++;
        }
    }

    // See-through surfaces and the background write no depth; two-sided kinds cull nothing.
    static RenderState StateFor(ShaderKind kind, bool transparentPass)
    {
        var s = RenderState.Opaque;
        if (transparentPass || kind.Background) s = s.NoDepthWrite;
        return kind.TwoSided ? s.TwoSided : s;
    }

    void DrawParticles(Runtime rt, Matrix4x4 view, Matrix4x4 proj, Camera camera)
    {
        var emitters = rt.Rendering.Emitters;
        bool any = false;
        // Stops at the first live emitter; with none, the matrices and render state are left
        // untouched.
        for (int i = 0; i < emitters.Count && !any; i++) any = emitters[i].IsActiveAndEnabled && emitters[i].ParticleCount > 0;
        if (!any) return;

        // The batch of rlgl takes raylib's column-vector matrices.
        Rlgl.MatrixMode(MatrixModeProjection);
        // The projection is saved and popped at the end; the modelview matrix is overwritten and
        // left as identity.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixModeModelview);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        RenderState.Opaque.TwoSided.NoDepthWrite.Apply();

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (!em.IsActiveAndEnabled || em.ParticleCount == 0) continue;
            var (texture, source) = ParticleImage(em);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(Quads);
            var c = em.Color;
            foreach (ref readonly var p in em.Particles)
            {
                // A lifetime of zero or less counts as fully aged, which makes the fade 0 and
                // avoids the division.
                float life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
                // Fades in quickly and out slowly, so particles neither pop nor vanish.
                float fade = MathF.Min(1f, life * 8f) * (1f - life);
                // The fade scales alpha alone. It peaks at 0.875 when an eighth of the life has
                // passed, then falls in a straight line: 0.5 at half, 0 at the end.
                Rlgl.Color4ub(GpuMeshCache.Byte(c.R), GpuMeshCache.Byte(c.G), GpuMeshCache.Byte(c.B), GpuMeshCache.Byte(c.A * fade));
                float h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                // Corners run top left, bottom left, bottom right, top right, with the image's (X,
                // Y) at the top left and (Z, W) at the bottom right.
                Vertex(p.Position - r + u, source.X, source.Y);
                Vertex(p.Position - r - u, source.X, source.W);
                Vertex(p.Position + r - u, source.Z, source.W);
                Vertex(p.Position + r + u, source.Z, source.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCalls++;
        }
        // Drawn under the particles' state and matrices before both are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixModeProjection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixModeModelview);
        Rlgl.LoadIdentity();
    }

    const int MatrixModeModelview = 0x1700, MatrixModeProjection = 0x1701;

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // The glyph's cell in the font atlas (u0, v0, u1, v1), or the soft dot.
    (Texture2D, Vector4) ParticleImage(ParticleEmitter em)
    {
        // Looks up the first UTF-16 unit of the text; a glyph the font lacks falls through to the
        // dot.
        if (!string.IsNullOrEmpty(em.Glyph) && fonts.TryGlyph(em.Glyph[0], bold: true, out var tex, out var uv)) return (tex, uv);
        return (dot, new Vector4(0, 0, 1, 1));
    }

    static Texture2D SoftDot()
    {
        const int n = 32;
        // White even where fully transparent, so bilinear filtering does not darken the rim and
        // the vertex colour alone sets the tint.
        var img = Raylib.GenImageColor(n, n, new Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Falls from the centre to 0 at the inscribed circle, with the corners clamped.
                // Squaring it below softens the edge: halfway out, 0.5 becomes an alpha of 63.
                float a = System.Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(a * a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        // The lit program is among these values and needs no call of its own; kinds that failed to
        // compile are null and skipped.
        foreach (var p in programs.Values) p?.Dispose();
        programs.Clear();
        Raylib.UnloadTexture(dot);
        Meshes.Dispose();
        Textures.Dispose();
    }
}
