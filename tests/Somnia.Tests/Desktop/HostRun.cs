/*
 * Gives a test its own temporary folder and calls Program.Run directly, so that exit code, output
 * and trace can be checked without a child process. Each Run replaces Out and Err, while the
 * folder stays, so later runs of one instance see the settings of earlier ones. Trace needs a
 * preceding run that was given TracePath.
 */
using Somnia.Desktop;

namespace Somnia.Tests.Desktop;

/// <summary>Runs the <c>somnia</c> command in this process (headless) with a data folder of its own.</summary>
public sealed class HostRun : IDisposable
{
    public HostRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "somnia-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public string Out { get; private set; } = "";
    public string Err { get; private set; } = "";
    public string TracePath => Path.Combine(Folder, "trace.jsonl");

    /// <summary>
    /// Returns the full path, ready to be passed as an argument. The method hides System.IO.File
    /// inside this class, hence the full name below.
    /// </summary>
    public string File(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public int Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        Out = stdout.ToString();
        Err = stderr.ToString();
        return code;
    }

    /// <summary>A headless run of the Showroom with the trace on and the given script.</summary>
    public int Showroom(string script, int frames = 240, params string[] more)
    {
        var args = new List<string> { "--headless", "--scene", "Showroom", "--frames", frames.ToString(), "--data-dir", Folder, "--trace", TracePath };
        // An empty script leaves the option out, and the frame budget alone ends the run.
        if (script.Length > 0) { args.Add("--script"); args.Add(File("script.txt", script)); }
        args.AddRange(more);
        return Run(args.ToArray());
    }

    /// <summary>
    /// Clone frees the element from its JsonDocument, so it stays valid on its own.
    /// </summary>
    public List<System.Text.Json.JsonElement> Trace() =>
        System.IO.File.ReadAllLines(TracePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public void Dispose()
    {
        // A file that is still open must not fail a test that has passed; the folder is then left
        // behind.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
