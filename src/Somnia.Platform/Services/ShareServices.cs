using System.Text.Json;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Where sharing puts its files and how it uploads: the player's pictures folder for everything
/// shared, a working folder for exports, the upload endpoint (none by default: the machine may well
/// be offline) and the hosting account, which come from configuration only. The desktop host sets
/// these at start; the clipboard and the folder opener are the desktop's.
/// </summary>
public static class ShareServices
{
    /// <summary>File under the config folder that may name the endpoint and the account.</summary>
    public const string ConfigFileName = "sharing.json";

    static readonly TimeSpan defaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Shared pictures and filed GIFs; null falls back to a folder under the temporary folder.</summary>
    public static string? PicturesFolder { get; set; }

    /// <summary>Exports are written here before they are shared; null uses the temporary folder.</summary>
    public static string? WorkFolder { get; set; }

    /// <summary>The hosting service's upload endpoint; null files uploads locally instead.</summary>
    public static Uri? UploadUrl { get; set; }

    /// <summary>How long one upload may take, connection included.</summary>
    public static TimeSpan UploadTimeout { get; set; } = defaultTimeout;

    /// <summary>Account name for uploads, from configuration; never in code, never logged.</summary>
    public static string? Username { get; set; }

    /// <summary>API key for uploads, from configuration; never in code, never logged.</summary>
    public static string? ApiKey { get; set; }

    /// <summary>Puts text on the desktop's clipboard; null keeps it in <see cref="LastClipboardText"/> only.</summary>
    public static Action<string>? Clipboard { get; set; }

    /// <summary>Opens a folder in the desktop's file manager; null uses <see cref="DesktopOpener"/>.</summary>
    public static Action<string>? FolderOpener { get; set; }

    /// <summary>What sharing last put on the clipboard (also without a desktop).</summary>
    public static string? LastClipboardText { get; internal set; }

    internal static string Pictures => PicturesFolder ?? Path.Combine(Path.GetTempPath(), "somnia-pictures");

    internal static string Work => WorkFolder ?? Path.Combine(Path.GetTempPath(), "somnia-exports");

    internal static void CopyToClipboard(string text)
    {
        LastClipboardText = text;
        Clipboard?.Invoke(text);
    }

    internal static void OpenFolder(string folder)
    {
        if (FolderOpener is { } open) open(folder);
        else DesktopOpener.Open(folder);
    }

    /// <summary>Back to the defaults: nothing configured, no desktop attached.</summary>
    public static void Reset()
    {
        PicturesFolder = WorkFolder = null;
        UploadUrl = null;
        UploadTimeout = defaultTimeout;
        Username = ApiKey = null;
        Clipboard = null;
        FolderOpener = null;
        LastClipboardText = null;
    }

    /// <summary>
    /// Reads <see cref="ConfigFileName"/> in <paramref name="configFolder"/>: "uploadUrl", "giphyUsername"
    /// and "giphyApiKey", all optional. A missing file changes nothing; a damaged one, or a bad address, is
    /// reported (without its values) and ignored.
    /// </summary>
    public static void LoadConfig(string configFolder, Log log)
    {
        var path = Path.Combine(configFolder, ConfigFileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("it is not a JSON object");
            if (Text(root, "uploadUrl") is { } url)
            {
                if (ParseEndpoint(url, out var uri, out var why)) UploadUrl = uri;
                else log.Write(LogLevel.Warning, $"Sharing: the upload address in {path} is ignored: {why}");
            }
            Username = Text(root, "giphyUsername") ?? Username;
            ApiKey = Text(root, "giphyApiKey") ?? ApiKey;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write(LogLevel.Warning, $"Sharing: {path} could not be read and is ignored: {e.Message}");
        }
    }

    /// <summary>An absolute http or https address; anything else is refused with the reason.</summary>
    public static bool ParseEndpoint(string text, out Uri? uri, out string reason)
    {
        uri = null;
        reason = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            reason = "it is not an http or https address";
            return false;
        }
        uri = u;
        return true;
    }

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()) ? v.GetString() : null;
}
