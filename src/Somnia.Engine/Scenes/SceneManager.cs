using Somnia.Engine.Core;

namespace Somnia.Engine.Scenes;

/// <summary>A scene: a named builder that creates its objects.</summary>
public interface IScene
{
    /// <summary>Creates the scene's objects.</summary>
    void Build(SceneBuilder builder);
}

/// <summary>What a scene builder works with while it lays out a scene.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Runtime runtime, string sceneName) { Runtime = runtime; SceneName = sceneName; }

    /// <summary>The runtime the scene is built in.</summary>
    public Runtime Runtime { get; }
    /// <summary>The name of the scene being built.</summary>
    public string SceneName { get; }

    /// <summary>Creates an object in the scene, optionally under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, Transform? parent = null) => Runtime.Create(name, parent);

    /// <summary>Creates an object in the scene under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject parent) => Runtime.Create(name, parent.Transform);

    /// <summary>Creates a template: an object outside any scene, for cloning.</summary>
    public SceneObject Template(string name) => SceneObject.NewTemplate(name);
}

/// <summary>A background scene load: <see cref="Progress"/> from 0 to 1, done once the scene is live.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }
    /// <summary>How far the load is, from 0 to 1.</summary>
    public float Progress { get; internal set; }
    /// <summary>Whether the scene is live.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9, as a loading screen may want.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the scene is live.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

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

    /// <summary>Switches to the scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!Check(name)) return;
        pendingLoad = name;
    }

    /// <summary>Loads over a few frames; the switch happens at the end of the frame that completes it.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!Check(name)) return null;
        async = new SceneLoadOperation(name);
        asyncFrames = 0;
        return async;
    }

    /// <summary>Switches now, outside the frame (hosts and tests, before the first frame).</summary>
    public void LoadNow(string name)
    {
        if (!Check(name)) return;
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
