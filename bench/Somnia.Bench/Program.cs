using Somnia.Bench;

// Each benchmark is a class with a name and a Run(); pick by name, or run them all.
var benches = new IBenchmark[] { new EngineBench(), new SceneryBench(), new PhysicsBench(), new RendererBench(), new NightBench(), new GameBench(), new ShareBench(), new SplashBench(), new StartBench(), new PaceBench(), new SoundBench(), new QualityBench() };
var wanted = args.Length == 0 ? null : new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
foreach (var b in benches)
{
    if (wanted is not null && !wanted.Contains(b.Name)) continue;
    Console.WriteLine($"== {b.Name}");
    b.Run();
}
