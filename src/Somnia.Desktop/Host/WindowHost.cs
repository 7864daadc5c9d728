namespace Somnia.Desktop.Host;

public static class WindowHost
{
    public static int Run(HostOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stderr)
    {
        stderr.WriteLine("somnia: window not built yet");
        return 1;
    }
}
