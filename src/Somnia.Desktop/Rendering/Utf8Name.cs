using System.Runtime.InteropServices;

namespace Somnia.Desktop.Rendering;

/// <summary>A string as a NUL-terminated UTF-8 buffer in native memory, for raylib calls that take file names.</summary>
public readonly unsafe struct Utf8Name : IDisposable
{
    public Utf8Name(string text) => Pointer = (sbyte*)Marshal.StringToCoTaskMemUTF8(text);

    public sbyte* Pointer { get; }

    public void Dispose() => Marshal.FreeCoTaskMem((nint)Pointer);
}
