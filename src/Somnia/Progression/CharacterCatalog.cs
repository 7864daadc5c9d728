using System.Numerics;
using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Progression;

/// <summary>
/// The game's characters in store order, and their templates: a <see cref="Character"/> on the
/// root and the children "Main", "LeftFoot", "RightFoot", "LeftHand" and "RightHand", each with a
/// renderer; all five share the one material of "Main" (the colours are in the meshes).
/// </summary>
public static class CharacterCatalog
{
    public const string MainPart = "Main";
    public const string LeftFootPart = "LeftFoot";
    public const string RightFootPart = "RightFoot";
    public const string LeftHandPart = "LeftHand";
    public const string RightHandPart = "RightHand";

    static readonly Color Skin = new(1f, 0.86f, 0.76f);

    /// <summary>Every character, the free one first. Names are purchase keys: never rename one that shipped.</summary>
    public static readonly IReadOnlyList<CharacterDefinition> All = new[]
    {
        new CharacterDefinition("Dreamer", 0, true,
            new PyjamaLook(new(0.62f, 0.75f, 0.95f), new(0.97f, 0.95f, 0.88f), Skin, new(0.62f, 0.75f, 0.95f), new(0.97f, 0.95f, 0.88f)),
            new FallVoice(330f, 520f, 900f)),
        new CharacterDefinition("Lullaby", 150, false,
            new PyjamaLook(new(0.96f, 0.70f, 0.78f), new(0.99f, 0.96f, 0.96f), Skin, new(0.96f, 0.70f, 0.78f), new(0.99f, 0.90f, 0.92f)),
            new FallVoice(430f, 650f, 1150f, 6f, 0.02f)),
        new CharacterDefinition("Midnight", 300, false,
            new PyjamaLook(new(0.20f, 0.24f, 0.45f), new(0.95f, 0.80f, 0.40f), new(0.93f, 0.78f, 0.66f), new(0.20f, 0.24f, 0.45f), new(0.95f, 0.80f, 0.40f)),
            new FallVoice(220f, 470f, 800f, 4.5f, 0.012f)),
        new CharacterDefinition("Mint", 500, false,
            new PyjamaLook(new(0.62f, 0.88f, 0.76f), new(0.80f, 0.74f, 0.96f), Skin, new(0.80f, 0.74f, 0.96f), new(0.62f, 0.88f, 0.76f)),
            new FallVoice(370f, 700f, 1250f, 5f, 0.018f)),
        new CharacterDefinition("Dusk", 800, false,
            new PyjamaLook(new(0.66f, 0.55f, 0.86f), new(1f, 0.80f, 0.65f), new(0.86f, 0.68f, 0.55f), new(1f, 0.80f, 0.65f), new(0.66f, 0.55f, 0.86f)),
            new FallVoice(280f, 600f, 1000f, 5.5f, 0.015f)),
    };

    /// <summary>Fresh templates of every character, in store order (for <see cref="CharacterManager.characters"/>).</summary>
    public static SceneObject[] CreateTemplates()
    {
        var templates = new SceneObject[All.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = CreateTemplate(All[i], i);
        return templates;
    }

    /// <summary>A template of one character: a standing figure with its feet at the origin, facing +z.</summary>
    public static SceneObject CreateTemplate(CharacterDefinition definition, int sequenceNumber = 0)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var root = SceneObject.NewTemplate("Character_" + definition.Name);
        var character = root.AddComponent<Character>();
        character.characterName = definition.Name;
        character.characterSequenceNumber = sequenceNumber;
        character.price = definition.Price;
        character.isFree = definition.IsFree;
        character.color = definition.Look.Cloth;
        character.playerFallSound = new Sound(FallCry(definition));

        var meshes = PyjamaMeshes.For(definition.Look);
        var material = new Material(ShaderKinds.Lit) { Name = "Pyjamas_" + definition.Name, Color = Color.White };
        Part(root, MainPart, meshes.Main, material, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        Part(root, LeftFootPart, meshes.LeftFoot, material, new Vector3(-0.17f, 0.07f, 0.06f), new Vector3(0.2f, 0.14f, 0.32f));
        Part(root, RightFootPart, meshes.RightFoot, material, new Vector3(0.17f, 0.07f, 0.06f), new Vector3(0.2f, 0.14f, 0.32f));
        // Sleepwalkers hold their arms out in front.
        Part(root, LeftHandPart, meshes.LeftHand, material, new Vector3(-0.2f, 1.22f, 0.5f), new Vector3(0.16f, 0.16f, 0.16f));
        Part(root, RightHandPart, meshes.RightHand, material, new Vector3(0.2f, 1.22f, 0.5f), new Vector3(0.16f, 0.16f, 0.16f));
        return root;
    }

    /// <summary>The fall cry of a character, rendered once per voice.</summary>
    public static AudioClip FallCry(CharacterDefinition definition) =>
        GameAudio.FallCry(definition.Voice, "playerFall_" + definition.Name);

    static void Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = root.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
