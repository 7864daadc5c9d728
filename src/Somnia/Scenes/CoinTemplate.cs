/*
 * Builds the coin as an inactive-free-standing recipe in code: a root with a cube-shaped trigger
 * box and a GoldController, and two child cylinders that give it its look.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>The Z coin: a golden disc standing on edge, its pickup box, and its controller.</summary>
internal static class CoinTemplate
{
    public static SceneObject Build()
    {
        var coin = SceneObject.NewTemplate("goldPrefab");
        var box = coin.AddComponent<BoxCollider>();
        // A trigger reports contact without pushing back, so a body can pass through the coin.
        box.IsTrigger = true;
        box.Size = new Vector3(1.3f, 1.3f, 1.3f);
        coin.AddComponent<GoldController>();

        var gold = new Material(ShaderKinds.Lit) { Name = "Gold", Color = new Color(1f, 0.84f, 0.32f), Emission = new Color(0.35f, 0.25f, 0.05f) };
        var rim = new Material(ShaderKinds.Lit) { Name = "GoldRim", Color = new Color(0.95f, 0.66f, 0.2f), Emission = new Color(0.2f, 0.12f, 0.02f) };
        var disc = coin.CreateChild("Disc");
        disc.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        disc.Transform.LocalScale = new Vector3(0.9f, 0.06f, 0.9f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cylinder;
        r.SharedMaterial = rim;
        var face = coin.CreateChild("Face");
        face.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        // Narrower but thicker than the disc (0.075 against 0.06), so the gold shows on both sides
        // inside a ring of rim colour and the surfaces never coincide.
        face.Transform.LocalScale = new Vector3(0.62f, 0.075f, 0.62f);
        var f = face.AddComponent<MeshRenderer>();
        f.Mesh = Mesh.Cylinder;
        f.SharedMaterial = gold;
        return coin;
    }
}
