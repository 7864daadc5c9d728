using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Game;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>
/// What the segments carry beyond their beams, chosen by segment name so a new segment set only
/// needs its names listed: planes that drop away once the walker has left them, and puffs of dream
/// mist the walker walks through, which are gone once it is out of them. Straight segments come
/// back from their pool as their template made them; the turns' pool keeps them as they were
/// left, so neither goes on a turn.
/// </summary>
internal static class SegmentDecor
{
    /// <summary>Segments whose plane before the last plane drops away behind the walker (the mixed tier only).</summary>
    public static readonly string[] DroppingPlanes =
    {
        "Regular_Turntables", "Regular_BackwardBelt", "Regular_PitThenSlide",
    };

    /// <summary>Segments with a puff of mist over their first plane after the entry.</summary>
    public static readonly string[] MistPuffs =
    {
        "FirstPath", "Tier_AcrossThenAlong", "LevelUp_Pairs", "Regular_ForwardBelt", "Regular_SlideThenDrop", "Regular_Weave",
    };

    public static readonly Color MistColor = new(0.86f, 0.82f, 1f, 0.42f);

    /// <summary>Where the walker's box reaches a dropping plane's trigger: just past the plane's far end.</summary>
    const float TriggerStart = PieceKit.Step * 0.5f + 0.6f, TriggerDepth = 0.6f;

    static readonly Lazy<Material> mist = new(() => new Material(ShaderKinds.Lit) { Name = "Mist", Color = MistColor });

    /// <summary>Decorates the listed templates of <paramref name="set"/> and hands it back.</summary>
    public static SegmentTemplates.Set Apply(SegmentTemplates.Set set)
    {
        Each(set, DroppingPlanes, s => { if (PlaneBeforeLast(s) is { } plane) DropAway(plane); });
        Each(set, MistPuffs, s => { if (FirstPlaneAfterEntry(s) is { } plane) MistPuff(plane); });
        return set;
    }

    static void Each(SegmentTemplates.Set set, string[] names, Action<SceneObject> decorate)
    {
        var seen = new HashSet<SceneObject>();
        foreach (var s in All(set))
            if (Array.IndexOf(names, s.Name) >= 0 && seen.Add(s)) decorate(s);
    }

    static IEnumerable<SceneObject> All(SegmentTemplates.Set set)
    {
        yield return set.FirstPath;
        foreach (var a in new[] { set.TierOne, set.LevelUp, set.Regular })
            foreach (var s in a) yield return s;
    }

    /// <summary>A plane held by a kinematic body that the walker sets loose as it steps off its far end.</summary>
    public static void DropAway(SceneObject plane)
    {
        plane.AddComponent<RigidBody>().IsKinematic = true;
        var trigger = plane.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(TriggerStart + TriggerDepth * 0.5f, 1.2f, 0f);
        trigger.Size = new Vector3(TriggerDepth, 2.4f, PieceKit.PlaneWidth);
        plane.AddComponent<BeamHazardTrigger>();
    }

    /// <summary>A few soft puffs of mist standing on a plane, hidden for good once the walker has passed through.</summary>
    public static void MistPuff(SceneObject plane)
    {
        var puff = plane.CreateChild("MistPuff");
        puff.Transform.LocalPosition = new Vector3(0.4f, 1.1f, 0f);
        var r = puff.AddComponent<MeshRenderer>();
        r.Mesh = mistMesh.Value;
        r.SharedMaterial = mist.Value;
        r.CastShadows = false;
        var trigger = puff.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 2.2f, PieceKit.PlaneWidth);
        puff.AddComponent<HideObject>();
    }

    // Three overlapping balls in one mesh: one object per puff in every segment that has one.
    static readonly Lazy<Mesh> mistMesh = new(() => Balls("MistPuff",
        (new Vector3(0f, 0.1f, -0.7f), new Vector3(1.3f, 1.1f, 1.2f)),
        (new Vector3(-0.3f, 0.4f, 0.2f), new Vector3(1.5f, 1.3f, 1.4f)),
        (new Vector3(0.35f, -0.1f, 0.85f), new Vector3(1.1f, 0.9f, 1f))), LazyThreadSafetyMode.ExecutionAndPublication);

    static Mesh Balls(string name, params (Vector3 Centre, Vector3 Size)[] balls)
    {
        var unit = MeshFactory.Sphere(0.5f, 16, 10);
        int nv = unit.Vertices.Length, ni = unit.Indices.Length;
        var vertices = new Vector3[nv * balls.Length];
        var normals = new Vector3[nv * balls.Length];
        var uvs = new Vector2[nv * balls.Length];
        var indices = new int[ni * balls.Length];
        for (int b = 0; b < balls.Length; b++)
        {
            var (centre, size) = balls[b];
            for (int i = 0; i < nv; i++)
            {
                vertices[b * nv + i] = centre + unit.Vertices[i] * size;
                normals[b * nv + i] = Vector3.Normalize(unit.Normals[i] / size);
                uvs[b * nv + i] = unit.Uvs[i];
            }
            for (int i = 0; i < ni; i++) indices[b * ni + i] = b * nv + unit.Indices[i];
        }
        return new Mesh(name, vertices, normals, uvs, indices);
    }

    /// <summary>The plane the walker crosses just before the last plane, when there is one.</summary>
    static SceneObject? PlaneBeforeLast(SceneObject segment)
    {
        var last = Child(segment, GameManager.LastPlaneTag, byTag: true);
        if (last is null) return null;
        var want = last.Transform.LocalPosition - Step(last);
        return Near(segment, "Plane", want);
    }

    static SceneObject? FirstPlaneAfterEntry(SceneObject segment)
    {
        var t = segment.Transform;
        for (int i = 1; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (c.Name == "Plane") return c;
        }
        return null;
    }

    static Vector3 Step(SceneObject piece) => Vector3.Transform(new Vector3(PieceKit.Step, 0f, 0f), piece.Transform.LocalRotation);

    static SceneObject? Child(SceneObject segment, string key, bool byTag)
    {
        var t = segment.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (byTag ? c.Tag == key : c.Name == key) return c;
        }
        return null;
    }

    static SceneObject? Near(SceneObject segment, string name, Vector3 local)
    {
        var t = segment.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (c.Name == name && Vector3.DistanceSquared(c.Transform.LocalPosition, local) < 0.01f) return c;
        }
        return null;
    }
}
