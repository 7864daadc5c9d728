namespace Somnia.Bench;

/// <summary>One benchmark: prints its figures to the console.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run();
}
