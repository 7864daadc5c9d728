using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>Fresh pictures and working folders for sharing, set for the runtime running when it is made (if any); deleted when disposed.</summary>
public sealed class TempShareFolder : IDisposable
{
    public TempShareFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "somnia-share-" + Guid.NewGuid().ToString("N"));
        if (Runtime.Current is not null) Attach(Runtime.Current);
    }

    /// <summary>Points the sharing of <paramref name="rt"/> at these folders.</summary>
    public void Attach(Runtime rt)
    {
        rt.MakeCurrent();
        ShareServices.PicturesFolder = Pictures;
        ShareServices.WorkFolder = Work;
        // No desktop opener in tests: a press on "Open folder" is only noted.
        ShareServices.FolderOpener = folder =>
        {
            Opened.Add(folder);
            return true;
        };
    }

    public string Root { get; }
    public string Pictures => Path.Combine(Root, "pictures");
    public string Work => Path.Combine(Root, "exports");
    public List<string> Opened { get; } = new();

    public string[] PictureFiles(string pattern = "*") =>
        Directory.Exists(Pictures) ? Directory.GetFiles(Pictures, pattern) : Array.Empty<string>();

    /// <summary>Steps frames until the condition holds, giving background work real time between them.</summary>
    public bool StepUntil(HeadlessRuntime rt, Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            rt.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
