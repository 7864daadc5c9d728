using Somnia.Engine.Scenes;
using Somnia.Platform.Push;
using Somnia.Services;

namespace Somnia.Scenes;

/// <summary>
/// The services glue a scene carries: the application-wide reporters, requester and app info (a
/// reload finds them alive and their newcomers remove themselves), and the per-scene utilities,
/// back-key prompt and push start-up.
/// </summary>
public static class ServiceObjects
{
    /// <summary>The score achievements, paced for a walk that scores a bridge piece every few seconds.</summary>
    public static ScoreAchievement[] Achievements() => new[]
    {
        new ScoreAchievement("Sleepwalker", 5, "Score 5 in one walk"),
        new ScoreAchievement("Night Stroll", 15, "Score 15 in one walk"),
        new ScoreAchievement("Cloud Hopper", 30, "Score 30 in one walk"),
        new ScoreAchievement("Star Gazer", 60, "Score 60 in one walk"),
        new ScoreAchievement("Dream Walker", 100, "Score 100 in one walk"),
    };

    public static void Singletons(SceneBuilder scene)
    {
        scene.Create("AppInfo").AddComponent<AppInfo>();
        scene.Create("ScoreReporter").AddComponent<ScoreReporter>();
        scene.Create("AchievementUnlocker").AddComponent<AchievementUnlocker>().achievements = Achievements();
        scene.Create("RatingRequester").AddComponent<RatingRequester>();
    }

    /// <summary>The service objects each scene has of its own: utilities, the back-key prompt, push start-up.</summary>
    /// <param name="scene">The scene being built.</param>
    /// <param name="backKeyPrompt">False where the scene's game controller already answers the back key.</param>
    public static void PerScene(SceneBuilder scene, bool backKeyPrompt = true)
    {
        scene.Create("Utilities").AddComponent<Utilities>();
        if (backKeyPrompt) scene.Create("AndroidBackButtonHandler").AddComponent<AndroidBackButtonHandler>();
        scene.Create("PushServiceSetup").AddComponent<PushServiceSetup>().appID = PushConfiguration.AppId;
    }
}
