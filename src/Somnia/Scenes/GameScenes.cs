using Somnia.Engine.Scenes;

namespace Somnia.Scenes;

/// <summary>The game's scenes, registered with a runtime's scene manager by the host.</summary>
public static class GameScenes
{
    /// <summary>The scene a normal start opens: the splash, which leads into "Main".</summary>
    public const string First = SplashScene.Name;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SplashScene.Name, new SplashScene());
        scenes.Register(MainScene.Name, new MainScene());
        scenes.Register(CharacterSelectionScene.Name, new CharacterSelectionScene());
    }
}
