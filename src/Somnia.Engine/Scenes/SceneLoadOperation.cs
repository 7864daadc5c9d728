namespace Somnia.Engine.Scenes;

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
