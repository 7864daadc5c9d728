namespace Somnia.Platform.Services;

/// <summary>What a local notification says. The service keeps its own copy when it is scheduled.</summary>
public sealed class NotificationContent
{
    public string Title { get; set; } = "";
    public string Subtitle { get; set; } = "";
    public string Body { get; set; } = "";

    /// <summary>The number on the app's icon once delivered; 0 leaves the badge alone.</summary>
    public int Badge { get; set; }

    /// <summary>The notification's category, for example "daily_prize".</summary>
    public string CategoryId { get; set; } = "";

    /// <summary>Extra values carried along, in order: strings, booleans and numbers.</summary>
    public IDictionary<string, object> UserInfo { get; set; } = new Dictionary<string, object>();

    /// <summary>A copy whose user info holds only the kinds of value a notification can carry.</summary>
    internal NotificationContent Copy()
    {
        var info = new Dictionary<string, object>(StringComparer.Ordinal);
        if (UserInfo is not null)
        {
            foreach (var pair in UserInfo)
                info[pair.Key] = ServiceJson.Normalise(pair.Value);
        }
        return new NotificationContent
        {
            Title = Title ?? "",
            Subtitle = Subtitle ?? "",
            Body = Body ?? "",
            Badge = Badge,
            CategoryId = CategoryId ?? "",
            UserInfo = info,
        };
    }
}
