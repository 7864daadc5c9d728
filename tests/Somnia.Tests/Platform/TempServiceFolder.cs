using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

/// <summary>A fresh folder for the services' files, which each runtime of the test is given with <see cref="Attach"/>; deleted when disposed.</summary>
public sealed class TempServiceFolder : IDisposable
{
    public TempServiceFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "somnia-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>Makes the folder the data folder of <paramref name="rt"/>, which is returned.</summary>
    public T Attach<T>(T rt) where T : Runtime
    {
        rt.MakeCurrent();
        MobileServices.DataFolder = Path;
        return rt;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
