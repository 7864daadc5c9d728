using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Somnia.Desktop.Host;

/// <summary>
/// Keeps a mouse press that came and went between two frames. Raylib reads the buttons as a state
/// once a frame, so a click whose press and release both arrive in one poll leaves no trace. GLFW
/// can hold such a press until it is read ("sticky" buttons), but raylib links GLFW in without
/// exporting it: on Linux the two functions are found through the library's symbol table, at the
/// offset of an exported neighbour. Elsewhere (or if the table is stripped) presses shorter than a
/// frame stay unseen, as before.
/// </summary>
internal static unsafe class StickyMouse
{
    const int GlfwStickyMouseButtons = 0x00033003;
    const int GlfwPress = 1;

    static delegate* unmanaged<IntPtr, int, int, void> setInputMode;
    static delegate* unmanaged<IntPtr, int, int> getMouseButton;
    static IntPtr window;

    /// <summary>True once sticky buttons are on for the window.</summary>
    public static bool Active => window != IntPtr.Zero;

    /// <summary>Turns sticky buttons on for the current window; false (and nothing changed) when that cannot be done here.</summary>
    public static bool Install()
    {
        if (Active) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor)) return false;
            var file = MappedFile(anchor);
            if (file is null) return false;
            var symbols = LocalSymbols(File.ReadAllBytes(file), "InitWindow", "glfwSetInputMode", "glfwGetMouseButton", "glfwGetCurrentContext");
            if (symbols.Count != 4) return false;
            long bias = (long)anchor - (long)symbols["InitWindow"];
            var current = (delegate* unmanaged<IntPtr>)(IntPtr)(bias + (long)symbols["glfwGetCurrentContext"]);
            setInputMode = (delegate* unmanaged<IntPtr, int, int, void>)(IntPtr)(bias + (long)symbols["glfwSetInputMode"]);
            getMouseButton = (delegate* unmanaged<IntPtr, int, int>)(IntPtr)(bias + (long)symbols["glfwGetMouseButton"]);
            var w = current();
            if (w == IntPtr.Zero) return false;
            setInputMode(w, GlfwStickyMouseButtons, 1);
            window = w;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The left button is down, or was pressed since the last call (each press is reported once).</summary>
    public static bool LeftDownOrPressed() => Active && getMouseButton(window, 0) == GlfwPress;

    /// <summary>Forgets the window (it is closing).</summary>
    public static void Uninstall() => window = IntPtr.Zero;

    /// <summary>The file mapped at <paramref name="address"/>, from the process's own map.</summary>
    static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>Values of the named symbols in an ELF64 little-endian file's full symbol table.</summary>
    static Dictionary<string, ulong> LocalSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return found;
        var span = elf.AsSpan();
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + (long)i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strs = span.Slice((int)(shoff + (long)link * shentsize), shentsize);
            long stroff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strs[0x18..]);
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                var sym = span.Slice((int)s, (int)entsize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int name = (int)(stroff + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                int end = span[name..].IndexOf((byte)0);
                if (end <= 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(span.Slice(name, end));
                if (wanted.Contains(text)) found[text] = value;
            }
        }
        return found;
    }
}
