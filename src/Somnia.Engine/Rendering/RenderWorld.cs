using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Rendering;

/// <summary>
/// What there is to draw: renderers, cameras, lights, particles and the shader globals.
/// Computes every renderer's visibility against the cameras each frame, headless too.
/// </summary>
public sealed class RenderWorld
{
    readonly List<MeshRenderer> renderers = new(1024);
    readonly List<Camera> cameras = new(4);
    readonly List<Light> lights = new(4);
    readonly List<ParticleEmitter> emitters = new(16);
    readonly Plane[][] planeSets = { new Plane[6], new Plane[6], new Plane[6], new Plane[6] };

    // Renderers' own copies (a fading wall's) come from here and go back when done: a fade in
    // steady play makes no material. A few up front cover the walls that fade at once.
    readonly Stack<Material> spareMaterials = new(32);

    /// <summary>An empty world with a small stock of materials for renderers' own copies.</summary>
    public RenderWorld()
    {
        for (int i = 0; i < 16; i++) spareMaterials.Push(new Material());
    }

    /// <summary>A copy of <paramref name="from"/> (the default material when null), from the stock when it has one.</summary>
    internal Material TakeMaterial(Material? from)
    {
        if (spareMaterials.Count == 0) return from is null ? new Material() : new Material(from);
        var m = spareMaterials.Pop();
        m.CopyFrom(from ?? DefaultMaterial);
        return m;
    }

    internal void GiveBackMaterial(Material m) => spareMaterials.Push(m);

    // Only ever read: the settings a new material starts with.
    static readonly Material DefaultMaterial = new();

    /// <summary>Values every shader reads: ambient colour, fog, and named properties.</summary>
    public ShaderGlobals Globals { get; } = new();

    /// <summary>Copies of the drawn world picture (recordings, still pictures); set by a host that draws, else null.</summary>
    public IWorldCapture? Capture { get; set; }

    /// <summary>Mesh renderers in creation order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    /// <summary>Cameras in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>Lights in creation order.</summary>
    public IReadOnlyList<Light> Lights => lights;
    /// <summary>Particle emitters in creation order.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].SceneObject.Tag == "MainCamera") return cameras[i];
            return null;
        }
    }

    /// <summary>The first enabled directional light, the sun of the scene.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].IsActiveAndEnabled && lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    /// <summary>The camera the window shows: an enabled onlooker camera (<see cref="Camera.ViewOnly"/>) if there is one, else the main camera.</summary>
    public Camera? ViewCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].ViewOnly && cameras[i].IsActiveAndEnabled) return cameras[i];
            return MainCamera;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleEmitter e) { if (!emitters.Contains(e)) emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    /// <summary>Marks each renderer visible when its bounds touch some camera's view volume; raises OnBecameVisible on a change to visible.</summary>
    internal void UpdateVisibility(Runtime runtime)
    {
        int camCount = 0;
        for (int i = 0; i < cameras.Count && camCount < planeSets.Length; i++)
        {
            if (!cameras[i].IsActiveAndEnabled || cameras[i].ViewOnly) continue;
            cameras[i].GetFrustumPlanes(planeSets[camCount]);
            camCount++;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool visible = false;
            if (r.Mesh is not null && camCount > 0)
            {
                var b = r.Bounds;
                for (int c = 0; c < camCount && !visible; c++) visible = Inside(planeSets[c], b);
            }
            bool was = r.IsVisible;
            r.IsVisible = visible;
            if (visible && !was) runtime.RaiseBecameVisible(r.SceneObject);
        }
    }

    static bool Inside(Plane[] planes, Bounds b)
    {
        for (int p = 0; p < 6; p++)
        {
            var n = planes[p].Normal;
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + planes[p].D < -r) return false;
        }
        return true;
    }
}
