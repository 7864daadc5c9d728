namespace Somnia.Desktop.Host;

/// <summary>
/// How the command refuses a command line it cannot run: one line that says what is wrong, then
/// where to read more, and exit code 2. Every refusal goes through here so they all read alike.
/// </summary>
public static class Usage
{
    public const int ExitCode = 2;
    public const string TryHelp = "Try 'somnia --help'.";

    /// <summary>Writes "somnia: MESSAGE" and <see cref="TryHelp"/>; returns <see cref="ExitCode"/>.</summary>
    public static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine("somnia: " + Printable.Escape(message));
        stderr.WriteLine(TryHelp);
        return ExitCode;
    }
}
