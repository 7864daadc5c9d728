namespace Somnia.Desktop.Host;

/// <summary>What reading the command line decided: the exit code of a run that ends there, or the run to make.</summary>
public sealed record CommandLineRead(int? Exit, HostOptions? Options = null, IReadOnlyList<ScriptAction>? Script = null)
{
    public static CommandLineRead Ends(int code) => new(code);
}
