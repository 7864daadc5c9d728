using Somnia.Engine.Core;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>How the game benches begin: "Main" opened in the bench's runtime and a game started, the autopilot tapping.</summary>
static class BenchGame
{
    /// <summary>Opens "Main"; <paramref name="opened"/> runs before its first frame (a canvas mapping, say).</summary>
    public static void StartPlaying(HeadlessRuntime rt, Action? opened = null)
    {
        GameSetup.Open(rt, scene: MainScene.Name);
        opened?.Invoke();
        rt.Step();
        rt.Commands.Run("autopilot", "on");
        if (!rt.StepUntil(() => rt.Commands.Run("start") is null, 600)) throw new InvalidOperationException("Main never took a start");
    }
}
