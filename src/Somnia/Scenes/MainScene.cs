using System.Numerics;
using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Platform.Services;
using Somnia.Game;
using Somnia.Presentation;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.Scenes;

/// <summary>
/// The game scene "Main": camera and moonlight, the game controller with its settings and
/// segment templates, the first stretch of path, the sleepwalker, and the application-wide
/// singletons (a reload finds them alive and their newcomers remove themselves).
/// </summary>
public sealed class MainScene : IScene
{
    public const string Name = "Main";

    /// <summary>Where the camera sits from the walker's camera anchor; it never turns.</summary>
    public static readonly Vector3 CameraOffset = new(-9f, 28f, -9f);

    static readonly Lazy<SceneObject[]> characters = new(CharacterCatalog.CreateTemplates, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<SceneObject> coin = new(CoinTemplate.Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The character templates of the store, made once per process.</summary>
    public static SceneObject[] CharacterTemplates => characters.Value;

    static int warming;

    /// <summary>
    /// Makes the heavy content of "Main" (music and sounds, characters, segments, the coin) on
    /// workers, each piece on its own, once per process: a window opening or a splash playing
    /// meanwhile hides the work, and "Main" waits only for a piece still in the making.
    /// </summary>
    public static void Warm()
    {
        if (Interlocked.Exchange(ref warming, 1) == 1) return;
        Piece(GameAudio.Warm);
        Piece(static () => _ = characters.Value);
        Piece(static () => _ = SegmentTemplates.All);
        Piece(static () => _ = coin.Value);
    }

    static void Piece(Action make) => Task.Run(() =>
    {
        try { make(); }
        catch (Exception)
        {
            // "Main" meets the same fault on the main thread when it asks, and logs it there.
        }
    });

    /// <summary>Whether every piece of <see cref="Warm"/> is made, so building "Main" waits for nothing.</summary>
    public static bool ContentReady => GameAudio.Ready && characters.IsValueCreated && SegmentTemplates.Ready && coin.IsValueCreated;

    public void Build(SceneBuilder scene)
    {
        Singletons(scene);

        var segments = SegmentTemplates.All;
        var rt = scene.Runtime;
        var first = rt.Clone(segments.FirstPath, Vector3.Zero, Quaternion.Identity);
        first.Name = "firstPath";

        var game = scene.Create("gameManager");
        game.Tag = GameManager.ControllerTag;
        var gm = game.AddComponent<GameManager>();
        gm.initialPath = 26;
        gm.minPathNumber = 3;
        gm.maxPathNumber = 6;
        gm.rotateBridgeTime = 0.3f;
        gm.goldFrequency = 0.3f;
        gm.coinsToRecover = 30;
        gm.firstPath = first;
        gm.goldPrefab = coin.Value;
        gm.tierOnePathArray = segments.TierOne;
        gm.levelUpPathArray = segments.LevelUp;
        gm.pathArray = segments.Regular;
        gm.turnLeftPathArray = segments.TurnLeft;
        gm.turnDownLeftPathArray = segments.TurnDownLeft;
        gm.turnLeftPathManager = scene.Create("turnLeftPathManager");
        gm.turnRightPathManager = scene.Create("turnRightPathManager");
        gm.turnDownLeftPathManager = scene.Create("turnDownLeftPathManager");
        game.AddComponent<Autopilot>().Enabled = false;

        var player = WalkerBuilder.Build(scene, Vector3.Zero, walkSpeed: 4f);
        player.SceneObject.Name = "playerController";
        player.gameManager = gm;
        gm.playerController = player;

        var camObject = scene.Create("cameraController");
        camObject.Tag = "MainCamera";
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.NearClip = 0.5f;
        cam.FarClip = 600f;
        // Dusk: deep indigo overhead, a violet glow towards the horizon the path climbs from.
        cam.BackgroundColor = new Color(0.07f, 0.07f, 0.19f);
        cam.HorizonColor = new Color(0.33f, 0.25f, 0.47f);
        var anchor = player.cameraTarget!.Position;
        camObject.Transform.Position = anchor + CameraOffset;
        camObject.Transform.LookAt(anchor + new Vector3(2f, 0f, 2f));
        var follow = camObject.AddComponent<CameraController>();
        follow.playerController = player;
        player.cameraController = follow;
        var fade = camObject.AddComponent<FadeObstructionsManager>();
        fade.Camera = cam;

        var sun = scene.Create("Directional Light");
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.92f, 0.88f, 1f);
        light.Intensity = 0.9f;

        NightSkyBuilder.Build(scene);

        // Taking the daily gift schedules the "gift is ready" notification through this script.
        scene.Create("NotificationsLocal").AddComponent<NotificationsLocal>();

        // The game controller answers the back key here itself.
        ServiceObjects.PerScene(scene, backKeyPrompt: false);

        MainScreensBuilder.Build(scene, gm);
        LoadingScreenBuilder.Build(scene);
        NightProps.Build(scene);
    }

    /// <summary>The application-wide singletons; every scene that needs them holds them (newcomers remove themselves).</summary>
    internal static void Singletons(SceneBuilder scene)
    {
        scene.Create("ScoreManager").AddComponent<ScoreManager>();
        scene.Create("CoinManager").AddComponent<CoinManager>();

        var sounds = scene.Create("SoundManager");
        sounds.AddComponent<AudioSource>();
        GameAudio.AssignTo(sounds.AddComponent<SoundManager>());

        scene.Create("CharacterManager").AddComponent<CharacterManager>().characters = CharacterTemplates;
        scene.Create("DailyRewardController").AddComponent<DailyRewardController>();
        scene.Create("PremiumFeaturesManager").AddComponent<PremiumFeaturesManager>();
        scene.Create("AdDisplayer").AddComponent<AdDisplayer>();
        var sharer = scene.Create("ScreenshotSharer").AddComponent<ScreenshotSharer>();
        // The hosting account is configuration, never part of the game.
        sharer.giphyUsername = ShareServices.Username;
        sharer.giphyApiKey = ShareServices.ApiKey;
        ServiceObjects.Singletons(scene);
    }
}
