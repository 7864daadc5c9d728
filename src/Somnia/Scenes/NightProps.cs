using System.Numerics;
using Somnia.Content;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Presentation;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>
/// What lives in the night around the path in "Main": clouds drifting by below it, two sheep
/// asleep on theirs, a star mobile turning under a little cloud, a paper lantern and a swarm of
/// fireflies gliding from point to point and resting at each; and the fall volume that waits under
/// the walker. What is drawn rides with the camera (it never turns), well below the walker's level,
/// so the path never runs through it. The lantern and the swarm glide their routes by distance
/// (<see cref="RouteGlide"/>): they only ever meet their own points, so they carry no colliders.
/// </summary>
public static class NightProps
{
    /// <summary>Screen-right and screen-up at the path's level, from the camera's fixed view.</summary>
    static readonly Vector3 Across = Vector3.Normalize(new Vector3(1f, 0f, -1f));
    static readonly Vector3 Ahead = Vector3.Normalize(new Vector3(1f, 0f, 1f));

    /// <summary>How far along <see cref="Across"/> a cloud drifts before it comes round again.</summary>
    public const float DriftRange = 16f;

    /// <summary>Nothing here comes nearer the level of the walker's feet than this.</summary>
    public const float Clearance = 3f;

    static readonly Color CloudColor = new(0.80f, 0.78f, 0.96f, 0.92f);
    static readonly Color Wool = new(0.97f, 0.96f, 1f);
    static readonly Color SheepFace = new(0.30f, 0.26f, 0.40f);
    static readonly Color Thread = new(0.75f, 0.72f, 0.90f);
    static readonly Color LanternPaper = new(1f, 0.72f, 0.42f, 0.95f);
    static readonly Color LanternCap = new(0.45f, 0.26f, 0.30f);
    static readonly Color Firefly = new(0.85f, 1f, 0.55f, 0.95f);
    static readonly Color[] Ornaments =
    {
        new(1f, 0.86f, 0.45f), new(0.98f, 0.62f, 0.78f), new(0.60f, 0.84f, 1f), new(0.55f, 0.90f, 0.75f),
    };

    static Material? cloud, wool, face, thread, paper, cap;
    static readonly Material[] ornaments = new Material[Ornaments.Length];
    // Parts that never move against each other are baked into one mesh: one renderer to follow.
    static Mesh? cloudMesh, woolMesh, faceMesh, threadsMesh, starMesh, moonletMesh, paperMesh, capMesh;
    static readonly object gate = new();

    /// <summary>Adds the props and the fall volume to the scene being built; the camera must exist.</summary>
    public static void Build(SceneBuilder scene)
    {
        Stock();
        var rt = scene.Runtime;
        FallVolume(scene);
        var camera = rt.FindWithTag("MainCamera");
        if (camera is null) return;
        var anchor = camera.Transform.Position - MainScene.CameraOffset;
        var props = scene.Create("NightProps");
        props.Transform.Position = anchor;
        // Riders and the routes share the axes of the world, so a local placement means the same in both.
        var root = scene.Create("Riders", props);
        root.Transform.LocalPosition = Vector3.Zero;
        var ride = root.AddComponent<RideWithCamera>();
        ride.followed = camera.Transform;
        ride.offset = anchor - camera.Transform.Position;
        // The clouds' drift and the mobile's turns, all in one behaviour.
        var motion = root.AddComponent<PropMotion>();
        motion.axis = Across;
        motion.range = DriftRange;

        Vector3 At(float across, float ahead, float up) => anchor + Across * across + Ahead * ahead + new Vector3(0f, up, 0f);

        // Clouds drift across the view and come round again; two carry a sleeping sheep.
        var clouds = new (float Across, float Ahead, float Up, float Size, float Speed, bool Sheep)[]
        {
            (-6f, 2f, -7f, 1.5f, 0.55f, true),
            (6f, -7f, -9f, 1.9f, 0.4f, false),
            (11f, 8f, -8f, 1.4f, 0.7f, false),
            (-2f, -13f, -10f, 2.1f, 0.35f, true),
            (-12f, 13f, -11f, 1.7f, 0.5f, false),
            (4f, 16f, -9.5f, 1.6f, 0.6f, false),
        };
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            var o = Cloud(scene, root, "Cloud", At(c.Across, c.Ahead, c.Up), c.Size);
            motion.Drift(o.Transform, c.Speed);
            if (c.Sheep) Sheep(scene, o);
        }

        Mobile(scene, root, motion, At(-5f, 9f, -PlayerController.StandHeight - Clearance - 2f));
        var glide = root.AddComponent<RouteGlide>();
        Lantern(scene, root, glide, new[] { At(4f, -5f, -7f), At(8f, -1f, -6.5f), At(6.5f, 5f, -7.5f), At(2.5f, 1f, -8f) });
        Fireflies(scene, root, glide, new[] { At(-4f, -6f, -6.5f), At(-8f, -2f, -7.5f), At(-6f, -9f, -8f) });
    }

    static void Stock()
    {
        lock (gate)
        {
            if (cloud is not null) return;
            Meshes();
            cloud = new Material(ShaderKinds.Lit) { Name = "Cloud", Color = CloudColor };
            wool = new Material(ShaderKinds.Lit) { Name = "Wool", Color = Wool };
            face = new Material(ShaderKinds.Lit) { Name = "SheepFace", Color = SheepFace };
            thread = new Material(ShaderKinds.Unlit) { Name = "Thread", Color = Thread };
            paper = new Material(ShaderKinds.Unlit) { Name = "LanternPaper", Color = LanternPaper };
            cap = new Material(ShaderKinds.Lit) { Name = "LanternCap", Color = LanternCap };
            for (int i = 0; i < Ornaments.Length; i++) ornaments[i] = new Material(ShaderKinds.Unlit) { Name = "Ornament", Color = Ornaments[i] };
        }
    }

    /// <summary>The volume the fallen walker's pelvis drops through; it moves under the walker when it falls.</summary>
    static void FallVolume(SceneBuilder scene)
    {
        var o = scene.Create("FallTrigger");
        var zone = o.AddComponent<FallZone>();
        o.Transform.Position = new Vector3(0f, -zone.depth, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Wide, for a body that tumbles on sideways; thick, so a long frame cannot step over it.
        box.Size = new Vector3(24f, 4f, 24f);
        o.AddComponent<FallTrigger>();
    }

    /// <summary>Draws <paramref name="mesh"/> on <paramref name="o"/> itself.</summary>
    static void Draw(SceneObject o, Mesh mesh, Material material)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
    }

    // Each baked mesh is laid out in the local space of the object that draws it.
    static void Meshes()
    {
        var place = NightMeshes.Place;
        // The cloud is a little see-through: nearest puff first, so none shows the outline of one
        // behind it through itself. The camera never turns, and neither do the clouds.
        var puffs = new (Mesh Mesh, Matrix4x4 Placement)[]
        {
            (Mesh.Sphere, place(new Vector3(0f, 0f, 0f), new Vector3(2.4f, 1.1f, 1.8f), null)),
            (Mesh.Sphere, place(new Vector3(-1.1f, -0.15f, 0.2f), new Vector3(1.6f, 0.9f, 1.4f), null)),
            (Mesh.Sphere, place(new Vector3(1.2f, -0.1f, -0.1f), new Vector3(1.7f, 0.95f, 1.5f), null)),
            (Mesh.Sphere, place(new Vector3(0.3f, 0.45f, 0.1f), new Vector3(1.4f, 1f, 1.2f), null)),
        };
        Array.Sort(puffs, (a, b) => Vector3.Dot(b.Placement.Translation, MainScene.CameraOffset).CompareTo(Vector3.Dot(a.Placement.Translation, MainScene.CameraOffset)));
        cloudMesh = NightMeshes.Bake("CloudPuffs", puffs);

        // The sheep: its head (with the ears and the tuft) sits on the body, so both bake against it.
        var head = place(new Vector3(0f, 0.05f, 0.95f), new Vector3(0.55f, 0.5f, 0.65f), null);
        woolMesh = NightMeshes.Bake("SheepWool",
            (Mesh.Sphere, place(new Vector3(0f, 0f, 0f), new Vector3(1.3f, 0.9f, 1.7f), null)),
            (Mesh.Sphere, place(new Vector3(0f, 0.3f, 0.45f), new Vector3(0.9f, 0.7f, 0.9f), null)),
            (Mesh.Sphere, place(new Vector3(0f, 0.3f, -0.45f), new Vector3(0.9f, 0.7f, 0.9f), null)),
            (Mesh.Sphere, place(new Vector3(0f, 0.5f, -0.05f), new Vector3(0.7f, 0.4f, 0.6f), null) * head));
        faceMesh = NightMeshes.Bake("SheepFace",
            (Mesh.Sphere, head),
            (Mesh.Sphere, place(new Vector3(-0.55f, 0.2f, -0.1f), new Vector3(0.45f, 0.2f, 0.3f), null) * head),
            (Mesh.Sphere, place(new Vector3(0.55f, 0.2f, -0.1f), new Vector3(0.45f, 0.2f, 0.3f), null) * head));

        // The mobile's hub, and on each of its four arms a bar and the thread an ornament hangs from.
        var threads = new List<(Mesh, Matrix4x4)> { (Mesh.Cylinder, place(Vector3.Zero, new Vector3(0.06f, 0.8f, 0.06f), null)) };
        for (int i = 0; i < 4; i++)
        {
            var arm = MobileArm(i);
            float drop = MobileDrop(i);
            threads.Add((Mesh.Box, place(new Vector3(0.9f, 0f, 0f), new Vector3(1.8f, 0.05f, 0.05f), null) * arm));
            threads.Add((Mesh.Cylinder, place(new Vector3(1.75f, -drop * 0.5f, 0f), new Vector3(0.03f, drop * 0.5f, 0.03f), null) * arm));
        }
        threadsMesh = NightMeshes.Bake("MobileThreads", threads.ToArray());
        // A star: two flat boxes crossed.
        starMesh = NightMeshes.Bake("Star",
            (Mesh.Box, place(Vector3.Zero, new Vector3(0.55f, 0.55f, 0.12f), Mathx.Euler(0f, 0f, 45f))),
            (Mesh.Box, place(Vector3.Zero, new Vector3(0.55f, 0.55f, 0.12f), null)));
        moonletMesh = NightMeshes.Bake("Moonlet", (Mesh.Sphere, place(Vector3.Zero, new Vector3(0.5f), null)));

        paperMesh = NightMeshes.Bake("LanternPaper",
            (Mesh.Cylinder, place(Vector3.Zero, new Vector3(0.7f, 0.35f, 0.7f), null)),
            (Mesh.Sphere, place(Vector3.Zero, new Vector3(0.85f, 0.5f, 0.85f), null)));
        capMesh = NightMeshes.Bake("LanternCap",
            (Mesh.Cylinder, place(new Vector3(0f, 0.4f, 0f), new Vector3(0.45f, 0.04f, 0.45f), null)),
            (Mesh.Cylinder, place(new Vector3(0f, -0.4f, 0f), new Vector3(0.45f, 0.04f, 0.45f), null)));
    }

    /// <summary>Arm <paramref name="i"/> of the mobile, in the mobile's space.</summary>
    static Matrix4x4 MobileArm(int i) => NightMeshes.Place(new Vector3(0f, -0.8f, 0f), Vector3.One, Mathx.Euler(0f, i * 90f, 0f));

    /// <summary>How far below its arm ornament <paramref name="i"/> hangs.</summary>
    static float MobileDrop(int i) => 0.5f + (i % 2) * 0.6f;

    static SceneObject Cloud(SceneBuilder scene, SceneObject root, string name, Vector3 at, float size)
    {
        var o = scene.Create(name, root);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        Draw(o, cloudMesh!, cloud!);
        return o;
    }

    /// <summary>A woolly sheep curled up on its cloud, with its "Z"s drifting up.</summary>
    static void Sheep(SceneBuilder scene, SceneObject cloudObject)
    {
        var sheep = scene.Create("Sheep", cloudObject);
        sheep.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        sheep.Transform.LocalScale = new Vector3(0.75f);
        sheep.Transform.LocalRotation = Mathx.Euler(0f, 35f, 0f);
        Draw(sheep, woolMesh!, wool!);
        Draw(scene.Create("Face", sheep), faceMesh!, face!);
        var zs = scene.Create("Zs", sheep);
        zs.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.9f);
        var e = zs.AddComponent<ParticleEmitter>();
        e.Glyph = "Z";
        e.Rate = 0.6f;
        e.Lifetime = 2.8f;
        e.Speed = 0.45f;
        e.Size = 0.35f;
        e.SizeGrowth = 0.2f;
        e.Spread = 0.3f;
        e.Color = new Color(0.88f, 0.86f, 1f, 0.85f);
        e.MaxParticles = 4;
    }

    /// <summary>A little cloud holding a turning cross of threads with an ornament on each.</summary>
    static void Mobile(SceneBuilder scene, SceneObject root, PropMotion motion, Vector3 top)
    {
        var holder = Cloud(scene, root, "MobileCloud", top, 1.6f);
        var mobile = scene.Create("Mobile", holder);
        mobile.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        motion.Spin(mobile.Transform, new Vector3(0f, 14f, 0f));
        Draw(mobile, threadsMesh!, thread!);
        for (int i = 0; i < 4; i++)
        {
            var arm = scene.Create("Arm", mobile);
            arm.Transform.LocalRotation = Mathx.Euler(0f, i * 90f, 0f);
            arm.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
            var ornament = scene.Create("Ornament", arm);
            ornament.Transform.LocalPosition = new Vector3(1.75f, -MobileDrop(i) - 0.3f, 0f);
            motion.Spin(ornament.Transform, new Vector3(0f, -40f - i * 9f, 0f));
            Draw(ornament, i % 2 == 0 ? starMesh! : moonletMesh!, ornaments[i]);
        }
    }

    /// <summary>
    /// Sets <paramref name="prop"/> gliding through <paramref name="points"/> (world places), starting
    /// at the last one and facing the first, with a waypoint mover's settings for a top speed of
    /// <paramref name="speed"/>. It arrives within 0.5 plus 0.3 of its scale of a point, so a bigger
    /// prop halts farther out.
    /// </summary>
    static void Glide(RouteGlide glide, SceneObject prop, Vector3[] points, float speed)
    {
        var parent = prop.Transform.Parent!;
        var route = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) route[i] = parent.InverseTransformPoint(points[i]);
        prop.Transform.LocalPosition = route[^1];
        prop.Transform.LocalRotation = Mathx.LookRotation(route[0] - route[^1]);
        glide.Add(prop.Transform, new RouteGlide.Glider
        {
            points = route,
            speedLimit = speed,
            accel = MathF.Sqrt(speed / 40f),
            inertia = 0.94f,
            minSpeed = 0.15f,
            stopTime = 1.4f,
            rotationDamping = 2.5f,
            reach = 0.5f + 0.3f * prop.Transform.LocalScale.X,
        });
    }

    /// <summary>A glowing paper lantern that drifts from point to point and rests at each.</summary>
    static void Lantern(SceneBuilder scene, SceneObject riders, RouteGlide glide, Vector3[] points)
    {
        var lantern = scene.Create("Lantern", riders);
        lantern.Transform.LocalScale = new Vector3(1.8f);
        Draw(lantern, paperMesh!, paper!);
        Draw(scene.Create("Cap", lantern), capMesh!, cap!);
        var glow = scene.Create("Glow", lantern);
        var light = glow.AddComponent<ParticleEmitter>();
        light.Rate = 3f;
        light.Lifetime = 1.4f;
        light.Speed = 0.25f;
        light.Size = 0.12f;
        light.SizeGrowth = -0.05f;
        light.Spread = 0.5f;
        light.Color = new Color(1f, 0.85f, 0.5f, 0.9f);
        light.MaxParticles = 6;
        Glide(glide, lantern, points, 2.2f);
    }

    /// <summary>A swarm of fireflies: a trail of soft green sparks that wanders its route and pauses.</summary>
    static void Fireflies(SceneBuilder scene, SceneObject riders, RouteGlide glide, Vector3[] points)
    {
        var swarm = scene.Create("Fireflies", riders);
        var sparks = swarm.AddComponent<ParticleEmitter>();
        sparks.Rate = 14f;
        sparks.Lifetime = 1.6f;
        sparks.Speed = 0.35f;
        sparks.Size = 0.14f;
        sparks.SizeGrowth = -0.04f;
        sparks.Spread = 1.2f;
        sparks.Color = Firefly;
        sparks.MaxParticles = 24;
        Glide(glide, swarm, points, 3f);
    }
}
