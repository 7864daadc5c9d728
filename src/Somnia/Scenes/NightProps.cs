using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>
/// What lives in the night around the path in "Main": clouds drifting by below it, two sheep
/// asleep on theirs, a star mobile turning under a little cloud, a paper lantern and a swarm of
/// fireflies gliding from point to point and resting at each; and the fall volume that waits under
/// the walker. The props ride with the camera (it never turns), well below the walker's level, so
/// the path never runs through them.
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
    static readonly object gate = new();

    /// <summary>Adds the props and the fall volume to the scene being built; the camera must exist.</summary>
    public static void Build(SceneBuilder scene)
    {
        Materials();
        var rt = scene.Runtime;
        FallVolume(scene);
        var camera = rt.FindWithTag("MainCamera");
        if (camera is null) return;
        var anchor = camera.Transform.Position - MainScene.CameraOffset;
        var root = scene.Create("NightProps");
        root.Transform.Position = anchor;
        root.Transform.SetParent(camera.Transform, true);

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
            var drift = o.AddComponent<Turn_Move>();
            drift.World = true;
            drift.MoveX = Across.X * c.Speed;
            drift.MoveZ = Across.Z * c.Speed;
            var wrap = o.AddComponent<DriftWrap>();
            wrap.around = root.Transform;
            wrap.axis = Across;
            wrap.range = DriftRange;
            if (c.Sheep) Sheep(scene, o);
        }

        Mobile(scene, root, At(-5f, 9f, -PlayerController.StandHeight - Clearance - 2f));
        Lantern(scene, root, new[] { At(4f, -5f, -7f), At(8f, -1f, -6.5f), At(6.5f, 5f, -7.5f), At(2.5f, 1f, -8f) });
        Fireflies(scene, root, new[] { At(-4f, -6f, -6.5f), At(-8f, -2f, -7.5f), At(-6f, -9f, -8f) });
    }

    static void Materials()
    {
        lock (gate)
        {
            if (cloud is not null) return;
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

    static SceneObject Shape(SceneBuilder scene, SceneObject parent, string name, Vector3 local, Vector3 scale, Mesh mesh, Material material, Quaternion? rotation = null)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return o;
    }

    static SceneObject Cloud(SceneBuilder scene, SceneObject root, string name, Vector3 at, float size)
    {
        var o = scene.Create(name, root);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        Shape(scene, o, "Puff", new Vector3(0f, 0f, 0f), new Vector3(2.4f, 1.1f, 1.8f), Mesh.Sphere, cloud!);
        Shape(scene, o, "Puff", new Vector3(-1.1f, -0.15f, 0.2f), new Vector3(1.6f, 0.9f, 1.4f), Mesh.Sphere, cloud!);
        Shape(scene, o, "Puff", new Vector3(1.2f, -0.1f, -0.1f), new Vector3(1.7f, 0.95f, 1.5f), Mesh.Sphere, cloud!);
        Shape(scene, o, "Puff", new Vector3(0.3f, 0.45f, 0.1f), new Vector3(1.4f, 1f, 1.2f), Mesh.Sphere, cloud!);
        return o;
    }

    /// <summary>A woolly sheep curled up on its cloud, with its "Z"s drifting up.</summary>
    static void Sheep(SceneBuilder scene, SceneObject cloudObject)
    {
        var sheep = scene.Create("Sheep", cloudObject);
        sheep.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        sheep.Transform.LocalScale = new Vector3(0.75f);
        sheep.Transform.LocalRotation = Mathx.Euler(0f, 35f, 0f);
        Shape(scene, sheep, "Wool", new Vector3(0f, 0f, 0f), new Vector3(1.3f, 0.9f, 1.7f), Mesh.Sphere, wool!);
        Shape(scene, sheep, "Wool", new Vector3(0f, 0.3f, 0.45f), new Vector3(0.9f, 0.7f, 0.9f), Mesh.Sphere, wool!);
        Shape(scene, sheep, "Wool", new Vector3(0f, 0.3f, -0.45f), new Vector3(0.9f, 0.7f, 0.9f), Mesh.Sphere, wool!);
        var head = Shape(scene, sheep, "Head", new Vector3(0f, 0.05f, 0.95f), new Vector3(0.55f, 0.5f, 0.65f), Mesh.Sphere, face!);
        Shape(scene, head, "Ear", new Vector3(-0.55f, 0.2f, -0.1f), new Vector3(0.45f, 0.2f, 0.3f), Mesh.Sphere, face!);
        Shape(scene, head, "Ear", new Vector3(0.55f, 0.2f, -0.1f), new Vector3(0.45f, 0.2f, 0.3f), Mesh.Sphere, face!);
        Shape(scene, head, "Tuft", new Vector3(0f, 0.5f, -0.05f), new Vector3(0.7f, 0.4f, 0.6f), Mesh.Sphere, wool!);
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
    static void Mobile(SceneBuilder scene, SceneObject root, Vector3 top)
    {
        var holder = Cloud(scene, root, "MobileCloud", top, 1.6f);
        var mobile = scene.Create("Mobile", holder);
        mobile.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        var spin = mobile.AddComponent<Turn_Move>();
        spin.TurnY = 14f;
        Shape(scene, mobile, "Hub", Vector3.Zero, new Vector3(0.06f, 0.8f, 0.06f), Mesh.Cylinder, thread!);
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90f;
            var arm = scene.Create("Arm", mobile);
            arm.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
            arm.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
            Shape(scene, arm, "Bar", new Vector3(0.9f, 0f, 0f), new Vector3(1.8f, 0.05f, 0.05f), Mesh.Box, thread!);
            float drop = 0.5f + (i % 2) * 0.6f;
            Shape(scene, arm, "Thread", new Vector3(1.75f, -drop * 0.5f, 0f), new Vector3(0.03f, drop * 0.5f, 0.03f), Mesh.Cylinder, thread!);
            var ornament = scene.Create("Ornament", arm);
            ornament.Transform.LocalPosition = new Vector3(1.75f, -drop - 0.3f, 0f);
            var sway = ornament.AddComponent<Turn_Move>();
            sway.TurnY = -40f - i * 9f;
            if (i % 2 == 0)
            {
                // A star: two flat boxes crossed.
                Shape(scene, ornament, "Star", Vector3.Zero, new Vector3(0.55f, 0.55f, 0.12f), Mesh.Box, ornaments[i], Mathx.Euler(0f, 0f, 45f));
                Shape(scene, ornament, "Star", Vector3.Zero, new Vector3(0.55f, 0.55f, 0.12f), Mesh.Box, ornaments[i]);
            }
            else Shape(scene, ornament, "Moonlet", Vector3.Zero, new Vector3(0.5f), Mesh.Sphere, ornaments[i]);
        }
    }

    /// <summary>The waypoints of a route: small trigger volumes the mover runs into, and halts at.</summary>
    static Transform[] Route(SceneBuilder scene, SceneObject root, string name, Vector3[] points)
    {
        var route = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = scene.Create(name, root);
            p.Transform.Position = points[i];
            var t = p.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            t.Radius = 0.5f;
            route[i] = p.Transform;
        }
        return route;
    }

    static Waypoint Mover(SceneObject o, Transform[] route, float speed)
    {
        o.AddComponent<RigidBody>().IsKinematic = true;
        var sensor = o.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 0.3f;
        var mover = o.AddComponent<Waypoint>();
        mover.waypoints = route;
        mover.speedLimit = speed;
        mover.accel = MathF.Sqrt(speed / 40f);
        mover.inertia = 0.94f;
        mover.minSpeed = 0.15f;
        mover.stopTime = 1.4f;
        mover.rotationDamping = 2.5f;
        return mover;
    }

    /// <summary>A glowing paper lantern that drifts from point to point and rests at each.</summary>
    static void Lantern(SceneBuilder scene, SceneObject root, Vector3[] points)
    {
        var route = Route(scene, root, "LanternWaypoint", points);
        var lantern = scene.Create("Lantern", root);
        lantern.Transform.Position = points[^1];
        lantern.Transform.LocalScale = new Vector3(1.8f);
        lantern.Transform.LookAt(points[0]);
        Shape(scene, lantern, "Paper", Vector3.Zero, new Vector3(0.7f, 0.35f, 0.7f), Mesh.Cylinder, paper!);
        Shape(scene, lantern, "Paper", Vector3.Zero, new Vector3(0.85f, 0.5f, 0.85f), Mesh.Sphere, paper!);
        Shape(scene, lantern, "Cap", new Vector3(0f, 0.4f, 0f), new Vector3(0.45f, 0.04f, 0.45f), Mesh.Cylinder, cap!);
        Shape(scene, lantern, "Cap", new Vector3(0f, -0.4f, 0f), new Vector3(0.45f, 0.04f, 0.45f), Mesh.Cylinder, cap!);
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
        Mover(lantern, route, 2.2f);
    }

    /// <summary>A swarm of fireflies: a trail of soft green sparks that wanders its route and pauses.</summary>
    static void Fireflies(SceneBuilder scene, SceneObject root, Vector3[] points)
    {
        var route = Route(scene, root, "FireflyWaypoint", points);
        var swarm = scene.Create("Fireflies", root);
        swarm.Transform.Position = points[^1];
        swarm.Transform.LookAt(points[0]);
        var sparks = swarm.AddComponent<ParticleEmitter>();
        sparks.Rate = 14f;
        sparks.Lifetime = 1.6f;
        sparks.Speed = 0.35f;
        sparks.Size = 0.14f;
        sparks.SizeGrowth = -0.04f;
        sparks.Spread = 1.2f;
        sparks.Color = Firefly;
        sparks.MaxParticles = 24;
        Mover(swarm, route, 3f);
    }
}
