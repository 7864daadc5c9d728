using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Platform.Localisation;
using Somnia.Platform.Push;
using Somnia.Platform.Services;
using Somnia.Presentation;
using Somnia.Scenes;
using Somnia.UI;

namespace Somnia;

/// <summary>What a host or a test chooses about the game it puts into a runtime.</summary>
public sealed class GameOptions
{
    /// <summary>False means no rewarded video ever loads (the host's switch for playing without videos); null keeps the current switch.</summary>
    public bool? VideosAvailable { get; init; }

    /// <summary>Game time a rewarded video takes to load; null keeps the package's own.</summary>
    public float? VideoLoadSeconds { get; init; }

    /// <summary>Game time a rewarded video plays; null keeps the package's own.</summary>
    public float? VideoSeconds { get; init; }

    /// <summary>The folder for the services' files; null leaves the store as it is (in memory unless set).</summary>
    public string? ServiceDataFolder { get; init; }

    /// <summary>The push service's application identifier; null leaves it as configured.</summary>
    public string? PushAppId { get; init; }

    /// <summary>The game's web page, where the desktop's rating leads; null leaves it as configured.</summary>
    public string? WebPage { get; init; }
}

/// <summary>
/// The one place that puts the game into a runtime: its scenes, its labels and the icons it lends the
/// services' views, the services' switches and folders.
/// The desktop host, the tests and the benchmarks all start the game through it.
/// </summary>
public static class GameSetup
{
    /// <summary>The game's icons for the views of the services package.</summary>
    public static readonly ServiceIcons ServiceIcons = new()
    {
        Trophy = Icons.Trophy,
        Star = Icons.Star,
        Gift = Icons.Gift,
        Lock = Icons.Lock,
        Close = Icons.Close,
    };

    /// <summary>What the renderer draws the game with: the night's shader kinds and the icons.</summary>
    public static readonly RenderContent Render = new()
    {
        ShaderKinds = NightShaders.Kinds,
        Icons = Icons.Table,
    };

    /// <summary>Registers the game's scenes, labels and icons with <paramref name="rt"/> and applies <paramref name="options"/>.</summary>
    public static void Install(Runtime rt, GameOptions? options = null)
    {
        options ??= new GameOptions();
        Localiser.Install(rt, Translations.Table);
        ServiceStyle.UseIcons(rt, ServiceIcons);
        // The services' switches belong to the current runtime: rt is made current for them, whichever
        // runtime was, and the one that was is current again afterwards.
        var previous = Runtime.Current;
        rt.MakeCurrent();
        try
        {
            if (options.ServiceDataFolder is not null) MobileServices.DataFolder = options.ServiceDataFolder;
            if (options.PushAppId is not null) PushConfiguration.AppId = options.PushAppId;
            if (options.WebPage is not null) Services.AppInfo.WebPage = options.WebPage;
            if (options.VideosAvailable is bool videos) RewardedVideos.VideosAvailable = videos;
            if (options.VideoLoadSeconds is float load) RewardedVideos.LoadSeconds = load;
            if (options.VideoSeconds is float play) RewardedVideos.VideoSeconds = play;
        }
        finally
        {
            previous?.MakeCurrent();
        }
        GameScenes.Register(rt.Scenes);
    }

    /// <summary>Installs the game and opens <paramref name="scene"/> (the game's first scene unless named).</summary>
    public static void Open(Runtime rt, GameOptions? options = null, string scene = GameScenes.First)
    {
        Install(rt, options);
        rt.Scenes.LoadNow(scene);
    }
}
