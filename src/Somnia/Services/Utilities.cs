using System.Net;
using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.UI;

namespace Somnia.Services;

/// <summary>
/// What the scenes' buttons call besides their own screens: the click sound, the mute switch, scene
/// changes and the outside links (rating, more games, social pages, support mail); and the stored
/// date-times of the rating requester.
/// </summary>
public sealed class Utilities : Behaviour
{
    static readonly InstanceSlot<Utilities> instance = new();

    /// <summary>The last one woken in the current runtime (another live one takes over when it goes).</summary>
    public static Utilities? Instance => instance.Current;

    /// <summary>The store a platform's links lead to.</summary>
    public enum Store
    {
        None,
        Play,
        AppStore,
    }

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy()
    {
        var rt = Runtime;
        if (!ReferenceEquals(instance.Of(rt), this)) return;
        var objects = rt.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var other = o.GetComponent<Utilities>();
            if (other is not null && !ReferenceEquals(other, this) && !other.IsDestroyed)
            {
                instance.Set(other);
                return;
            }
        }
    }

    /// <summary>
    /// The store of a platform. The desktop stands in for the Android phone the game was made for
    /// (Escape is its back key), so its links lead to the Play store; the editor has none.
    /// </summary>
    public static Store StoreOf(DevicePlatform platform) => platform switch
    {
        DevicePlatform.Android or DevicePlatform.Desktop => Store.Play,
        DevicePlatform.IPhone => Store.AppStore,
        _ => Store.None,
    };

    /// <summary>The click of a button; every button of the screens calls it.</summary>
    public void PlayButtonSound()
    {
        var sounds = SoundManager.Instance;
        if (Alive(sounds)) sounds.PlaySound(sounds.buttonClick, true, 1f);
    }

    /// <summary>The listener the screens' button factories attach: the click through the live instance.</summary>
    public static void ButtonClicked()
    {
        if (Alive(Instance)) Instance.PlayButtonSound();
    }

    public void ToggleMute()
    {
        var sounds = SoundManager.Instance;
        if (Alive(sounds)) sounds.ToggleMute();
    }

    public void GoToScene(string sceneName) => Runtime.Scenes.Load(sceneName);

    /// <summary>Opens the store page for a rating; on the desktop the game's web page, when one is configured.</summary>
    public void RateApp()
    {
        var info = AppInfo.Instance;
        if (!Alive(info)) return;
        Open(info.RatingLink(Runtime.Device.Platform));
    }

    /// <summary>True when <see cref="RateApp"/> has somewhere to lead on this platform (the About panel hides its button otherwise).</summary>
    public static bool CanRate(Runtime rt) =>
        AppInfo.Instance is { } info && Alive(info) && info.RatingLink(rt.Device.Platform).Length > 0;

    public void ShowMoreGames()
    {
        var info = AppInfo.Instance;
        if (!Alive(info)) return;
        Open(StoreOf(Runtime.Device.Platform) switch
        {
            Store.Play => info.PLAYSTORE_HOMEPAGE,
            Store.AppStore => info.APPSTORE_HOMEPAGE,
            _ => null,
        });
    }

    public void OpenFacebookPage()
    {
        var info = AppInfo.Instance;
        if (Alive(info)) Open(info.FACEBOOK_LINK);
    }

    public void OpenTwitterPage()
    {
        var info = AppInfo.Instance;
        if (Alive(info)) Open(info.TWITTER_LINK);
    }

    public void ContactUs()
    {
        var info = AppInfo.Instance;
        if (!Alive(info)) return;
        Open(SupportMailLink(info!));
    }

    /// <summary>The support mail link: "mailto:" address, a subject naming the game and its version, an empty body.</summary>
    public static string SupportMailLink(AppInfo info)
    {
        string subject = info.APP_NAME + " [" + AppInfo.GameVersion + "] Support";
        return "mailto:" + info.SUPPORT_EMAIL + "?subject=" + EscapeURL(subject) + "&body=" + EscapeURL("");
    }

    /// <summary>Form encoding for a link, with each space written "%20" (mail programs show a "+" as is).</summary>
    public static string EscapeURL(string url) => (WebUtility.UrlEncode(url ?? "") ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Stores <paramref name="time"/> under <paramref name="ppkey"/> as stored date-time text and writes the settings at once.</summary>
    public static void StoreTime(string ppkey, DateTime time)
    {
        var rt = Runtime.Current;
        if (rt is null) return;
        rt.Settings.SetString(ppkey, StoredDateTime.Encode(time, rt.Device.UtcOffset));
        rt.Settings.Save();
    }

    /// <summary>
    /// The date-time stored under <paramref name="ppkey"/>; <paramref name="defaultTime"/> when there is
    /// none, and also (with a warning) when the stored text is not a date-time, instead of failing.
    /// </summary>
    public static DateTime GetTime(string ppkey, DateTime defaultTime)
    {
        var rt = Runtime.Current;
        if (rt is null) return defaultTime;
        string text = rt.Settings.GetString(ppkey, "");
        if (string.IsNullOrEmpty(text)) return defaultTime;
        if (StoredDateTime.TryDecode(text, rt.Device.UtcOffset, out var value)) return value;
        Log.Warning($"The stored time under {ppkey} (\"{text}\") is not a date-time; using the default.");
        return defaultTime;
    }

    void Open(string? url)
    {
        // Nothing to open on this platform: the button does nothing visible.
        if (string.IsNullOrEmpty(url)) return;
        if (Runtime.Device.OpenUrl(url)) return;
        // Nothing here opens links: the player is told, with the address copied to paste elsewhere.
        ShareSheet.ShowCopied(Localiser.Get(LabelKeys.NoOpener), AddressOf(url));
    }

    /// <summary>What a player pastes: a mail link's address alone, any other link whole.</summary>
    public static string AddressOf(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return url;
        string address = url["mailto:".Length..];
        int query = address.IndexOf('?', StringComparison.Ordinal);
        return query >= 0 ? address[..query] : address;
    }
}
