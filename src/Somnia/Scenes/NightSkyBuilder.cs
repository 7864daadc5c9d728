using System.Numerics;
using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Presentation;
using Somnia.World;

namespace Somnia.Scenes;

/// <summary>
/// The night around the path of "Main": a starry dome with the moon, calm water with foam far below,
/// a drifting layer of mist between, fog that melts far beams into the haze, the wind and the
/// night air, and the quality cap. The dome hangs under the camera (turned back to the world's axes
/// each frame), and the water and mist hang under the dome, so they climb with the view while their
/// patterns stay fixed in the world.
/// </summary>
public static class NightSkyBuilder
{
    /// <summary>The object that carries the dome, the water and the mist.</summary>
    public const string SkyName = "Sky";

    public const string WaterName = "Water";

    /// <summary>Global colours of the sky's palette, read by the sky, water and mist shaders.</summary>
    public const string SkyTopName = "_SkyTop", HorizonName = "_SkyHorizon";

    /// <summary>How far below the camera the water lies.</summary>
    public const float WaterDepth = 110f;

    public static readonly Color SkyTop = new(0.035f, 0.04f, 0.13f);
    public static readonly Color Horizon = new(0.26f, 0.2f, 0.42f);

    /// <summary>Builds the night under the main camera of the scene; without a camera there is nothing to hang it on.</summary>
    public static void Build(SceneBuilder scene)
    {
        var rt = scene.Runtime;
        scene.Create("GameSettings").AddComponent<GameSettings>();

        var g = rt.Rendering.Globals;
        g.SetColor(SkyTopName, SkyTop);
        g.SetColor(HorizonName, Horizon);
        g.FogColor = Horizon;
        g.FogStart = 42f;
        g.FogEnd = 125f;
        g.FogEnabled = true;
        g.AmbientColor = new Color(0.36f, 0.34f, 0.5f);

        Ambience(scene);

        var camObject = rt.FindWithTag("MainCamera");
        var cam = camObject?.GetComponent<Camera>();
        if (camObject is null || cam is null) return;
        // The water covers the view; the clear colour stands in for it at the plainest quality.
        cam.HorizonColor = null;
        cam.BackgroundColor = new Color(0.13f, 0.11f, 0.27f);

        var sky = scene.Create(SkyName, camObject);
        sky.Transform.LocalScale = new Vector3(500f);
        var dome = sky.AddComponent<MeshRenderer>();
        dome.Mesh = NightMeshes.SkyDome;
        dome.CastShadows = false;
        var skyMaterial = new Material(NightShaders.Sky) { Name = "NightSky", MainTexture = NightTextures.CloudNoise, ShaderLod = 100 };
        skyMaterial.SetTexture("_Stars", NightTextures.StarField);
        dome.SharedMaterial = skyMaterial;
        sky.AddComponent<skyController>().skyDynamics = 0.1f;

        // Children of the dome are scaled by it, so their sizes are given in dome units.
        const float Unit = 1f / 500f;
        var water = scene.Create(WaterName, sky);
        water.Transform.LocalPosition = new Vector3(0f, -WaterDepth * Unit, 0f);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = Mesh.Plane;
        waterRenderer.CastShadows = false;
        var waterMaterial = new Material(NightShaders.Water) { Name = "NightWater", Color = new Color(0.07f, 0.08f, 0.21f), MainTexture = NightTextures.CloudNoise };
        waterMaterial.SetTexture("_Stars", NightTextures.StarField);
        waterRenderer.SharedMaterial = waterMaterial;
        // The plane mesh is 10 units wide.
        water.Transform.LocalScale = new Vector3(140f * Unit, 1f, 140f * Unit);
        var foam = water.AddComponent<FoamyWater>();
        foam.foamTexture = NightTextures.FoamCells;
        foam.shadowColor = new Color(0.02f, 0.02f, 0.08f);
        foam.shadowStrength = 0.55f;
        foam.foamParameters = new Vector4(0f, 0f, 0f, 1f);

        Mist(scene, sky, "Mist", 60f, new Color(0.46f, 0.4f, 0.68f, 0.22f), 0.0025f, new Vector2(0.010f, 0.004f));
    }

    static void Mist(SceneBuilder scene, Engine.Core.SceneObject sky, string name, float depth, Color color, float worldScale, Vector2 speed)
    {
        const float Unit = 1f / 500f;
        var mist = scene.Create(name, sky);
        mist.Transform.LocalPosition = new Vector3(0f, -depth * Unit, 0f);
        mist.Transform.LocalScale = new Vector3(90f * Unit, 1f, 90f * Unit);
        var r = mist.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        r.CastShadows = false;
        var m = new Material(NightShaders.Scroll) { Name = name, Color = color, MainTexture = NightTextures.MistNoise, Transparent = true };
        m.SetFloat("_WorldScale", worldScale);
        r.SharedMaterial = m;
        var scroll = mist.AddComponent<ScrollTexture>();
        scroll.scrollSpeedX = speed.X;
        scroll.scrollSpeedY = speed.Y;
    }

    // The wind rides on the walker's own source; the night air on the controller's.
    static void Ambience(SceneBuilder scene)
    {
        var walker = scene.Runtime.FindWithTag(PlayerController.PlayerTag);
        // With sound off they start muted: the controller that follows the switch runs only from the next frame.
        bool muted = SoundManager.IsMuted(scene.Runtime);
        if (walker is not null && walker.GetComponent<AudioSource>() is null)
        {
            var wind = walker.AddComponent<AudioSource>();
            wind.Clip = GameAudio.Wind;
            wind.Loop = true;
            wind.Volume = muted ? 0f : GameAudio.WindStartVolume;
            wind.PlayOnAwake = true;
            wind.Play();
            walker.AddComponent<SetFXPlayerTarget>();
        }
        var ambience = scene.Create("WindSoundController");
        var air = ambience.AddComponent<AudioSource>();
        air.Clip = Content.Ambience.NightClip;
        air.Loop = true;
        air.Volume = GameAudio.NightAirVolume;
        air.Mute = muted;
        air.PlayOnAwake = true;
        air.Play();
        ambience.AddComponent<WindSoundController>();
    }
}
