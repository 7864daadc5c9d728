using System.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Opens a local folder with the desktop's own opener (xdg-open, open, explorer); the link opener
/// takes web and mail addresses only. The path is passed as one argument and no shell is involved, so
/// nothing in it can run as a command.
/// </summary>
public static class DesktopOpener
{
    /// <summary>The opener and its single argument for this machine.</summary>
    public static ProcessStartInfo StartInfo(string path)
    {
        var info = new ProcessStartInfo(DesktopUrlOpener.OpenerName) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(path);
        return info;
    }

    /// <summary>False when there is no opener to start (the reason is in the exception it swallowed).</summary>
    public static bool Open(string path)
    {
        try
        {
            using var p = Process.Start(StartInfo(path));
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
