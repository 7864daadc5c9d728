using Somnia.Engine.Core;

namespace Somnia.Engine.Scenes;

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
