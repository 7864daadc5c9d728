/*
 * Each test makes a HostRun with its own folder, sets up one bad path or script in it, and
 * compares the exit code and the single error line. The paths and the mkfifo command tie these
 * tests to Linux. The expected texts are matched by their start, so the program may add more to
 * the line.
 */
using System.Diagnostics;

namespace Somnia.Tests.Desktop;

/// <summary>Command lines that cannot make a run: refused with one line and exit 2 before anything runs.</summary>
public sealed class BadStartTests
{
    /// <summary>
    /// The run's folder is known only once the test runs, so {0} holds its place until
    /// string.Format fills it in. The last two labels are themselves the paths to try.
    /// </summary>
    public static TheoryData<string, string> BadDataFolders => new()
    {
        { "a file", "{0}/plain.txt: it is not a folder" },
        { "under a file", "{0}/plain.txt/inner: {0}/plain.txt is a file, not a folder" },
        { "/dev/null", "/dev/null: it is not a folder" },
        { "/proc/self", "/proc/self: the game cannot write in it" },
    };

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void a_data_folder_the_game_cannot_keep_its_files_in_is_refused(string label, string expected)
    {
        using var run = new HostRun();
        run.File("plain.txt", "x");
        string dir = label switch
        {
            "a file" => Path.Combine(run.Folder, "plain.txt"),
            "under a file" => Path.Combine(run.Folder, "plain.txt", "inner"),
            _ => label,
        };

        int code = run.Run("--headless", "--scene", "Main", "--frames", "600", "--data-dir", dir);

        Assert.Equal(2, code);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("somnia: --data-dir " + string.Format(expected, run.Folder), line);
    }

    [Theory]
    [InlineData("device")]
    [InlineData("named pipe")]
    [InlineData("a key that is two keys")]
    [InlineData("a trace into a missing folder")]
    public void a_bad_script_or_trace_is_one_line_and_exit_2(string label)
    {
        using var run = new HostRun();
        var args = new List<string> { "--headless", "--scene", "Main", "--frames", "60", "--data-dir", run.Folder };
        string expected;
        switch (label)
        {
            case "device":
                args.AddRange(["--script", "/dev/zero"]);
                expected = "script: cannot read /dev/zero: it is a device, not a file";
                break;
            case "named pipe":
                string pipe = Path.Combine(run.Folder, "pipe");
                // Opening a pipe that has no writer blocks, so the program has to refuse it by its
                // kind before it reads. The wait makes sure the pipe exists before the run starts.
                using (var mk = Process.Start("mkfifo", [pipe])) mk.WaitForExit();
                args.AddRange(["--script", pipe]);
                expected = $"script: cannot read {pipe}: it is a named pipe, not a file";
                break;
            case "a key that is two keys":
                // Enum parsing in .NET accepts names joined by commas, so a bare parse could take
                // this for one key.
                args.AddRange(["--script", run.File("s.txt", "1 key A,B\n")]);
                expected = "script:1: unknown key 'A,B'";
                break;
            default:
                string trace = Path.Combine(run.Folder, "no", "such", "t.jsonl");
                args.AddRange(["--trace", trace]);
                expected = $"somnia: --trace {trace}: there is no folder {Path.GetDirectoryName(trace)}";
                break;
        }

        Assert.Equal(2, run.Run([.. args]));
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line);
        // The run's folder is also its data folder, so a settings file there would show that the
        // game had started.
        Assert.False(File.Exists(Path.Combine(run.Folder, "settings.json")), "nothing ran");
        // The folder missing from the trace path must not be created on the way to refusing it.
        Assert.False(Directory.Exists(Path.Combine(run.Folder, "no")));
    }
}
