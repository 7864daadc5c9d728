using System.Text.Json;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Where sharing puts its files and how it uploads: the player's pictures folder for everything
/// shared, a working folder for exports, the upload endpoint (none by default: the machine may well
/// be offline) and the hosting account, which come from configuration only. The desktop host sets
/// these at start; the clipboard and the folder opener are the desktop's. Each runtime has its own.
/// </summary>
public static class ShareServices
{
    /// <summary>File under the config folder that may name the endpoint and the account.</summary>
    public const string ConfigFileName = "sharing.json";

    static readonly TimeSpan defaultTimeout = TimeSpan.FromSeconds(30);
    static readonly RuntimeSlot<Options> options = new(static _ => new Options());

    /// <summary>Shared pictures and filed GIFs; null falls back to a folder under the temporary folder.</summary>
    public static string? PicturesFolder
    {
        get => options.Peek() is { } o ? o.PicturesFolder : null;
        set => options.Require().PicturesFolder = value;
    }

    /// <summary>Exports are written here before they are shared; null uses the temporary folder.</summary>
    public static string? WorkFolder
    {
        get => options.Peek() is { } o ? o.WorkFolder : null;
        set => options.Require().WorkFolder = value;
    }

    /// <summary>The hosting service's upload endpoint; null files uploads locally instead.</summary>
    public static Uri? UploadUrl
    {
        get => options.Peek() is { } o ? o.UploadUrl : null;
        set => options.Require().UploadUrl = value;
    }

    /// <summary>How long one upload may take, connection included.</summary>
    public static TimeSpan UploadTimeout
    {
        get => options.Peek() is { } o ? o.UploadTimeout : defaultTimeout;
        set => options.Require().UploadTimeout = value;
    }

    /// <summary>Account name for uploads, from configuration; never in code, never logged.</summary>
    public static string? Username
    {
        get => options.Peek() is { } o ? o.Username : null;
        set => options.Require().Username = value;
    }

    /// <summary>API key for uploads, from configuration; never in code, never logged.</summary>
    public static string? ApiKey
    {
        get => options.Peek() is { } o ? o.ApiKey : null;
        set => options.Require().ApiKey = value;
    }

    /// <summary>Puts text on the desktop's clipboard; null keeps it in <see cref="LastClipboardText"/> only.</summary>
    public static Action<string>? Clipboard
    {
        get => options.Peek() is { } o ? o.Clipboard : null;
        set => options.Require().Clipboard = value;
    }

    /// <summary>Opens a folder in the desktop's file manager (true when it could); null uses <see cref="DesktopUrlOpener.OpenFolder"/>.</summary>
    public static Func<string, bool>? FolderOpener
    {
        get => options.Peek() is { } o ? o.FolderOpener : null;
        set => options.Require().FolderOpener = value;
    }

    /// <summary>What sharing last put on the clipboard (also without a desktop).</summary>
    public static string? LastClipboardText
    {
        get => options.Peek()?.LastClipboardText;
        internal set => options.Require().LastClipboardText = value;
    }

    internal static string Pictures => PicturesFolder ?? Path.Combine(Path.GetTempPath(), "stand-in-pictures");

    internal static string Work => WorkFolder ?? Path.Combine(Path.GetTempPath(), "stand-in-exports");

    internal static void CopyToClipboard(string text)
    {
        LastClipboardText = text;
        Clipboard?.Invoke(text);
    }

    internal static bool OpenFolder(string folder) =>
        FolderOpener is { } open ? open(folder) : new DesktopUrlOpener().OpenFolder(folder);

    /// <summary>Back to the defaults for the current runtime: nothing configured, no desktop attached. (A new runtime starts so.)</summary>
    public static void Reset() => options.Peek()?.Clear();

    /// <summary>
    /// Reads <see cref="ConfigFileName"/> in <paramref name="configFolder"/>: "uploadUrl", "giphyUsername"
    /// and "giphyApiKey", all optional. A missing file changes nothing; a damaged one is moved aside with one
    /// line (without its values), and a bad address is reported and ignored.
    /// </summary>
    public static void LoadConfig(string configFolder, Log log)
    {
        var store = new FileServiceStore(configFolder);
        string path = store.PathOf(ConfigFileName);
        string? url = null, username = null, apiKey = null;
        new ServiceFile(store, ConfigFileName, "sharing configuration", "Sharing goes on without it.").Load(
            root =>
            {
                url = Text(root, "uploadUrl");
                username = Text(root, "giphyUsername");
                apiKey = Text(root, "giphyApiKey");
            },
            () => url = username = apiKey = null);
        if (url is not null)
        {
            if (ParseEndpoint(url, out var uri, out var why)) UploadUrl = uri;
            else log.Write(LogLevel.Warning, $"Sharing: the upload address in {path} is ignored: {why}");
        }
        Username = username ?? Username;
        ApiKey = apiKey ?? ApiKey;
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

    sealed class Options
    {
        public string? PicturesFolder, WorkFolder, Username, ApiKey, LastClipboardText;
        public Uri? UploadUrl;
        public TimeSpan UploadTimeout = defaultTimeout;
        public Action<string>? Clipboard;
        public Func<string, bool>? FolderOpener;

        public void Clear()
        {
            PicturesFolder = WorkFolder = Username = ApiKey = LastClipboardText = null;
            UploadUrl = null;
            UploadTimeout = defaultTimeout;
            Clipboard = null;
            FolderOpener = null;
        }
    }
}
