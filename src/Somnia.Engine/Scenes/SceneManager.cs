using Somnia.Engine.Core;

namespace Somnia.Engine.Scenes;

/// <summary>
/// Registers scenes by name and switches between them at the end of a frame. Every load destroys
/// each object not kept across loads, then builds the new scene; Awake and OnEnable of the new
/// objects run once the whole scene exists.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, IScene> scenes = new(StringComparer.Ordinal);
    string? pendingLoad;
    SceneLoadOperation? async;
    int asyncFrames;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Name of the scene loaded last, or "" before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Loads so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene is built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Names of the registered scenes.</summary>
    public IEnumerable<string> Names => scenes.Keys;

    /// <summary>Registers a scene under <paramref name="name"/>, replacing one already there.</summary>
    public void Register(string name, IScene scene) => scenes[name] = scene;

    /// <summary>Registers a scene built by <paramref name="build"/> under <paramref name="name"/>, replacing one already there.</summary>
    public void Register(string name, Action<SceneBuilder> build) => scenes[name] = new DelegateScene(build);

    /// <summary>Whether a scene of this name is registered.</summary>
    public bool Has(string name) => scenes.ContainsKey(name);

    /// <summary>Forgets a scene; a later load of its name is an unknown scene. False when none was registered.</summary>
    public bool Unregister(string name) => scenes.Remove(name);

    // The latest request wins: a load asked for after another replaces it, whichever way each came,
    // so a restart pressed while a scene loads in the background is not undone when that one completes.

    /// <summary>Switches to the scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!Check(name)) return;
        async = null;
        pendingLoad = name;
    }

    /// <summary>Loads over a few frames; the switch happens at the end of the frame that completes it.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!Check(name)) return null;
        pendingLoad = null;
        async = new SceneLoadOperation(name);
        asyncFrames = 0;
        return async;
    }

    /// <summary>Switches now, outside the frame (hosts and tests, before the first frame).</summary>
    public void LoadNow(string name)
    {
        if (!Check(name)) return;
        async = null;
        pendingLoad = null;
        Switch(name);
    }

    bool Check(string name)
    {
        if (scenes.ContainsKey(name)) return true;
        runtime.Log.Write(Somnia.Engine.Diagnostics.LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not registered.");
        return false;
    }

    internal void EndOfFrame()
    {
        if (async is not null)
        {
            asyncFrames++;
            async.Progress = MathF.Min(0.9f, asyncFrames * 0.3f);
            if (async.Progress >= 0.9f && async.AllowSceneActivation)
            {
                var op = async;
                async = null;
                Switch(op.SceneName);
                op.Complete();
                return;
            }
        }
        if (pendingLoad is not null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            Switch(name);
        }
    }

    void Switch(string name)
    {
        runtime.DestroySceneObjects();
        // A key held through the load was pressed for the scene that went: the new one never sees it.
        runtime.Input.SwallowKeys();
        ActiveScene = name;
        LoadCount++;
        runtime.SuspendActivation();
        try { scenes[name].Build(new SceneBuilder(runtime, name)); }
        catch (Exception e) { runtime.Faults.Report(null, $"building scene '{name}'", e); }
        finally { runtime.ResumeActivation(); }
        SceneLoaded?.Invoke(name);
    }

    sealed class DelegateScene(Action<SceneBuilder> build) : IScene
    {
        public void Build(SceneBuilder builder) => build(builder);
    }
}
