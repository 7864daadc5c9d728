using Somnia.Engine.Core;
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

    bool linksCompleted;

    /// <summary>The game's version, as the support mail's subject names it.</summary>
    public static string GameVersion { get; } =
        typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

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
        }
        Runtime.Device.TargetFrameRate = targetFrameRate;
        // The services' rating prompt names the game and leads to its store page.
        StoreReview.AppName = APP_NAME;
        StoreReview.StoreLink = RatingLink(Runtime.Device.Platform);
    }


    /// <summary>The store page for a rating on <paramref name="platform"/>, or empty where there is none.</summary>
    public string RatingLink(Engine.Device.DevicePlatform platform) => Utilities.StoreOf(platform) switch
    {
        Utilities.Store.Play => PLAYSTORE_LINK,
        Utilities.Store.AppStore => APPSTORE_LINK,
        _ => "",
    };
}
