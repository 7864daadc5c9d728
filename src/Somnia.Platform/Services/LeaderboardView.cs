using Somnia.Engine.Core;

namespace Somnia.Platform.Services;

/// <summary>The leaderboard panel: the kept rows of one leaderboard and a close button, over the game.</summary>
public sealed class LeaderboardView : Behaviour
{
    static LeaderboardView? instance;

    string board = GameServices.DefaultLeaderboard;

    /// <summary>The leaderboard on the open panel, or null when closed.</summary>
    public static string? OpenBoard => IsOpen ? instance!.board : null;

    internal static bool IsOpen => Alive(instance) && ReferenceEquals(instance!.Runtime, Runtime.Current) && instance.SceneObject.ActiveSelf;

    internal static void Open(Runtime rt, string leaderboardName)
    {
        if (!Alive(instance) || !ReferenceEquals(instance!.Runtime, rt))
        {
            var go = rt.Create("Leaderboard");
            rt.KeepAcrossLoads(go);
            instance = go.AddComponent<LeaderboardView>();
        }
        instance.board = leaderboardName;
        instance.SceneObject.SetActive(true);
        instance.Rebuild();
    }

    internal static bool Close()
    {
        if (!IsOpen) return false;
        instance!.SceneObject.SetActive(false);
        return true;
    }

    internal static void Refresh()
    {
        if (IsOpen) instance!.Rebuild();
    }

    void Rebuild()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
