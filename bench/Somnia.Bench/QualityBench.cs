using Somnia.Desktop.Rendering;
using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Bench;

/// <summary>The quality levels alone (<see cref="QualityLevels"/>), which the renderer and night benches also print. Needs a display.</summary>
public sealed class QualityBench : IBenchmark
{
    public string Name => "quality";

    public void Run() => BenchWindow.Run("Somnia quality bench", 540, 960, () =>
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        rt.Renderer = renderer;
        rt.Audio = null;
        BenchGame.StartPlaying(rt, () => rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(540, 960));
        rt.Step(120);
        QualityLevels.Measure(rt);
    });
}
