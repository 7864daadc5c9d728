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

    static readonly Color Skin = new(1f, 0.84f, 0.72f);
    static readonly Color DarkSkin = new(0.72f, 0.50f, 0.36f);

    /// <summary>
    /// Every character, the free one first, the next ones cheap enough for a first visit. Names are
    /// purchase keys: never rename one that shipped. Colours are deep and saturated, so each stands
    /// out from the pastel beams, and each has its own print and accessory.
    /// </summary>
    public static readonly IReadOnlyList<CharacterDefinition> All = new[]
    {
        new CharacterDefinition("Dreamer", 0, true,
            new PyjamaLook(new(0.20f, 0.40f, 0.92f), new(0.97f, 0.97f, 1f), PyjamaPattern.Stripes, Skin, new(0.36f, 0.22f, 0.14f),
                new(0.20f, 0.40f, 0.92f), PyjamaAccessory.Nightcap, new(0.16f, 0.30f, 0.80f)),
            new FallVoice(330f, 520f, 900f)),
        new CharacterDefinition("Lullaby", 50, false,
            new PyjamaLook(new(0.80f, 0.12f, 0.42f), new(1f, 0.92f, 0.95f), PyjamaPattern.VerticalStripes, Skin, new(0.55f, 0.24f, 0.16f),
                new(1f, 0.92f, 0.95f), PyjamaAccessory.SleepMask, new(0.34f, 0.14f, 0.50f)),
            new FallVoice(430f, 650f, 1150f, 6f, 0.02f)),
        new CharacterDefinition("Midnight", 100, false,
            new PyjamaLook(new(0.12f, 0.15f, 0.42f), new(0.98f, 0.78f, 0.22f), PyjamaPattern.Checks, DarkSkin, new(0.10f, 0.08f, 0.10f),
                new(0.98f, 0.78f, 0.22f), PyjamaAccessory.Candle, new(1f, 0.96f, 0.86f)),
            new FallVoice(220f, 470f, 800f, 4.5f, 0.012f)),
        new CharacterDefinition("Mint", 250, false,
            new PyjamaLook(new(0.10f, 0.52f, 0.34f), new(0.92f, 1f, 0.70f), PyjamaPattern.Dots, Skin, new(0.92f, 0.44f, 0.12f),
                new(0.45f, 0.26f, 0.12f), PyjamaAccessory.Teddy, new(0.62f, 0.38f, 0.18f)),
            new FallVoice(370f, 700f, 1250f, 5f, 0.018f)),
        new CharacterDefinition("Dusk", 400, false,
            new PyjamaLook(new(0.42f, 0.18f, 0.72f), new(1f, 0.60f, 0.22f), PyjamaPattern.Diagonal, DarkSkin, new(0.93f, 0.93f, 0.98f),
                new(0.98f, 0.98f, 1f), PyjamaAccessory.BunnySlippers, new(0.98f, 0.98f, 1f)),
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
        Part(root, MainPart, meshes.Main, material, PyjamaMeshes.MainPosition, PyjamaMeshes.MainScale);
        Part(root, LeftFootPart, meshes.LeftFoot, material, PyjamaMeshes.LeftFootPosition, PyjamaMeshes.FootScale);
        Part(root, RightFootPart, meshes.RightFoot, material, PyjamaMeshes.RightFootPosition, PyjamaMeshes.FootScale);
        // Sleepwalkers hold their arms out in front.
        Part(root, LeftHandPart, meshes.LeftHand, material, PyjamaMeshes.LeftHandPosition, PyjamaMeshes.HandScale);
        Part(root, RightHandPart, meshes.RightHand, material, PyjamaMeshes.RightHandPosition, PyjamaMeshes.HandScale);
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
