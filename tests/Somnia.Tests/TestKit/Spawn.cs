using System.Numerics;
using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;

namespace Somnia.Tests.TestKit;

/// <summary>Puts objects into a test's world the way a scene does: fields set before Awake runs.</summary>
static class Spawn
{
    /// <summary>
    /// A new object with one component, <paramref name="setup"/> run on it while the object is still
    /// inactive, so the component's Awake and OnEnable already see the fields a scene would have set.
    /// </summary>
    public static T Behaviour<T>(Runtime rt, string name, Action<T>? setup = null, Transform? parent = null) where T : Component, new()
    {
        var o = rt.Create(name, parent);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    /// <summary>As <see cref="Behaviour{T}"/>, then one frame stepped so its Start has run.</summary>
    public static T Started<T>(HeadlessRuntime rt, string name, Action<T>? setup = null) where T : Component, new()
    {
        var c = Behaviour(rt, name, setup);
        rt.Step();
        return c;
    }

    /// <summary>The sound manager as the scenes build it: its own audio source and the game's synthesised sounds.</summary>
    public static SoundManager Sounds(Runtime rt)
    {
        var o = rt.Create("SoundManager");
        o.AddComponent<AudioSource>();
        var sounds = o.AddComponent<SoundManager>();
        GameAudio.AssignTo(sounds);
        return sounds;
    }

    /// <summary>The main camera (tagged "MainCamera") at <paramref name="at"/>, looking along +z.</summary>
    public static Camera MainCamera(Runtime rt, Vector3 at)
    {
        var o = rt.Create("camera");
        o.Tag = "MainCamera";
        o.Transform.Position = at;
        return o.AddComponent<Camera>();
    }

    /// <summary>A kinematic box with a tag, moved by hand into and out of trigger volumes.</summary>
    public static SceneObject Body(Runtime rt, string tag, Vector3 at, float size = 1f, bool trigger = false, string name = "body")
    {
        var o = rt.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        o.AddComponent<RigidBody>().IsKinematic = true;
        return o;
    }
}
