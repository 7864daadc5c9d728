using System.Reflection;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;

namespace Somnia.Services;

/// <summary>
/// The game's names and addresses: its store pages, the publisher's pages, its social pages and the
/// support mail. The one place they are kept. At start the links get their identifiers and the
/// engine its frame rate.
/// </summary>
public sealed class AppInfo : Behaviour
{
    static readonly InstanceSlot<AppInfo> instance = new();

    public static AppInfo? Instance => instance.Current;

    public string APP_NAME = "Somnia";
    public string APPSTORE_ID = "6741529803";
    public string BUNDLE_ID = "games.tarnu.somnia";
    public string APPSTORE_LINK = "https://apps.apple.com/app/id";
    public string PLAYSTORE_LINK = "https://play.google.com/store/apps/details?id=";
    public string APPSTORE_HOMEPAGE = "https://apps.apple.com/developer/tarnu-games/id1581306417";
    public string PLAYSTORE_HOMEPAGE = "https://play.google.com/store/apps/dev?id=7315240968120536417";
    public string FACEBOOK_ID = "somniagame";
    public string TWITTER_NAME = "somniagame";
    public string SUPPORT_EMAIL = "support@tarnu.games";
    public string FACEBOOK_LINK = "https://www.facebook.com/";
    public string TWITTER_LINK = "https://twitter.com/";
    public int targetFrameRate = 60;

    /// <summary>
    /// The game's web page, where the desktop's rating leads (it has no store of its own). Empty takes
    /// the configured one (<see cref="WebPage"/>); with none there the desktop offers no rating.
    /// </summary>
    public string WEBSITE_LINK = "";

    public const string WebPageVariable = "SOMNIA_WEB_PAGE";
    public const string LinksFile = "links.json";

    static readonly RuntimeSwitch<string> webPage = new("");

    /// <summary>The web page configured for the current runtime (<see cref="ReadWebPage"/>); empty when none is.</summary>
    public static string WebPage
    {
        get => webPage.Value;
        set => webPage.Value = value;
    }

    /// <summary>The game's web page from <see cref="WebPageVariable"/>, else "webPage" in <see cref="LinksFile"/>; empty when neither has a web address.</summary>
    public static string ReadWebPage(string? configFolder, Func<string, string?>? environment = null)
    {
        string page = ConfigValue.Read(configFolder, LinksFile, "webPage", WebPageVariable, "The desktop offers no rating.", environment);
        if (page.Length == 0 || DesktopUrlOpener.IsOpenable(page) && !page.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return page;
        Log.Warning($"The configured web page \"{page}\" is not a web address; the desktop offers no rating.");
        return "";
    }

    /// <summary>The version the player is shown: the game's informational version, without build metadata.</summary>
    public static string DisplayVersion => GameVersion;

    bool linksCompleted;

    /// <summary>The game's version (the build's one version), as the support mail's subject and <c>somnia --version</c> name it.</summary>
    public static string GameVersion { get; } = ReadVersion();

    static string ReadVersion()
    {
        var assembly = typeof(AppInfo).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build that stamps its commit appends it after a '+': the player's version is what comes before.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance.Of(Runtime), this)) return;
        if (!linksCompleted)
        {
            linksCompleted = true;
            APPSTORE_LINK += APPSTORE_ID;
            PLAYSTORE_LINK += BUNDLE_ID;
            FACEBOOK_LINK += FACEBOOK_ID;
            TWITTER_LINK += TWITTER_NAME;
            if (string.IsNullOrWhiteSpace(WEBSITE_LINK)) WEBSITE_LINK = WebPage;
        }
        Runtime.Device.TargetFrameRate = targetFrameRate;
        // The services' rating prompt names the game and leads to its store page.
        StoreReview.AppName = APP_NAME;
        StoreReview.StoreLink = RatingLink(Runtime.Device.Platform);
    }


    /// <summary>Where a rating on <paramref name="platform"/> leads: its store page, the game's web page on the desktop, or empty where there is none.</summary>
    public string RatingLink(Engine.Device.DevicePlatform platform) =>
        platform == Engine.Device.DevicePlatform.Desktop ? WEBSITE_LINK : Utilities.StoreOf(platform) switch
        {
            Utilities.Store.Play => PLAYSTORE_LINK,
            Utilities.Store.AppStore => APPSTORE_LINK,
            _ => "",
        };
}
