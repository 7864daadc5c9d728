using ImageMagick;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Rendering;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// The desktop's share sheet. A picture is saved as a PNG under a new name in the pictures folder and
/// its message goes to the clipboard; a link goes to the clipboard. Both show a toast with the path or
/// the link and an "Open folder" control.
/// </summary>
public static class ShareSheet
{
    /// <summary>
    /// Saves <paramref name="texture"/> as "FILENAME-STAMP.png" (in the background), copies the message,
    /// shows the toast, then calls <paramref name="onShared"/> with the path, or <paramref name="onFailed"/>
    /// with the reason, on the main thread.
    /// </summary>
    public static void ShareImage(Texture2D texture, string fileName, string message, string subject,
        Action<string>? onShared = null, Action<string>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rt = Runtime.Current ?? throw new InvalidOperationException("Sharing needs a running game.");
        var rgb = Rgb(texture);
        int w = texture.Width, h = texture.Height;
        var folder = ShareServices.Pictures;
        var stamp = rt.Device.Now;
        Task.Run(() =>
        {
            string? path = null, error = null;
            try
            {
                using var image = new MagickImage();
                image.ReadPixels(rgb, new PixelReadSettings((uint)w, (uint)h, StorageType.Char, PixelMapping.RGB));
                using var file = ShareFiles.CreateUnique(folder, fileName, ".png", stamp, out path);
                try
                {
                    image.Write(file, MagickFormat.Png);
                    file.Flush(true);
                }
                catch
                {
                    file.Dispose();
                    File.Delete(path);
                    throw;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = ShareFiles.Why(e, folder, path);
            }
            catch (MagickException e)
            {
                error = e.Message;
            }
            rt.RunOnMainThread(() =>
            {
                if (error is null && path is not null)
                {
                    ShareServices.CopyToClipboard(message);
                    rt.Log.Write(LogLevel.Info, $"Shared picture saved to {path}.");
                    ShareToastView.Ensure(rt).Show(Localiser.Get(ServiceLabels.PictureSaved), path, Path.GetDirectoryName(path)!);
                    onShared?.Invoke(path);
                }
                else
                {
                    rt.Log.Write(LogLevel.Error, $"The picture could not be saved: {error}");
                    ShareToastView.Ensure(rt).Show(Localiser.Get(ServiceLabels.PictureNotSaved), error ?? "", null);
                    onFailed?.Invoke(error ?? "unknown error");
                }
            });
        });
    }

    /// <summary>Shows <paramref name="caption"/> over <paramref name="text"/> in the toast and copies the text, for the player to paste where it is needed.</summary>
    public static void ShowCopied(string caption, string text)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("The toast needs a running game.");
        ShareServices.CopyToClipboard(text);
        ShareToastView.Ensure(rt).Show(caption, text, null);
    }

    /// <summary>Copies the link and shows it; the message template is not used for links.</summary>
    public static void ShareLink(string link, string subject)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("Sharing needs a running game.");
        ShareServices.CopyToClipboard(link);
        ShareToastView.Ensure(rt).Show(Localiser.Get(ServiceLabels.LinkCopied), link, FolderOf(link));
    }

    // A filed GIF opens its own folder; a hosted one the pictures folder, where shares land.
    static string FolderOf(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var u) && u.IsFile ? Path.GetDirectoryName(u.LocalPath)! : ShareServices.Pictures;

    /// <summary>The texture's pixels as 24-bit RGB rows from the top.</summary>
    internal static byte[] Rgb(Texture2D t)
    {
        var rgb = new byte[t.Width * t.Height * 3];
        var px = t.Pixels;
        for (int y = 0; y < t.Height; y++)
        {
            int s = (t.Height - 1 - y) * t.Width, d = y * t.Width * 3;
            for (int x = 0; x < t.Width; x++, d += 3)
            {
                var c = px[s + x];
                rgb[d] = ToByte(c.R);
                rgb[d + 1] = ToByte(c.G);
                rgb[d + 2] = ToByte(c.B);
            }
        }
        return rgb;
    }

    static byte ToByte(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
