using Somnia.Engine.Scenes;

namespace Somnia.Scenes;

/// <summary>The game's scenes, registered with a runtime's scene manager by the host.</summary>
public static class GameScenes
{
    /// <summary>The scene a normal start opens (the game itself, until a splash scene leads into it).</summary>
    public const string First = MainScene.Name;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(MainScene.Name, new MainScene());
        scenes.Register(CharacterSelectionScene.Name, new CharacterSelectionScene());
    }
}
