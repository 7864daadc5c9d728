using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>A fresh folder for the services' files, set as their data folder until disposed.</summary>
public sealed class TempServiceFolder : IDisposable
{
    public TempServiceFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "somnia-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        MobileServices.DataFolder = Path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        MobileServices.DataFolder = null;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
