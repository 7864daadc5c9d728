namespace Somnia.Engine.Scenes;

/// <summary>A scene: a named builder that creates its objects.</summary>
public interface IScene
{
    /// <summary>Creates the scene's objects.</summary>
    void Build(SceneBuilder builder);
}
