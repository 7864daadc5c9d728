/*
 * Checks where the buttons of the About panel lead, and what the player sees when nothing can open
 * an address. The constructor leaves every test on the settings screen and OpenAbout goes on from
 * there; xUnit builds a new instance per test case, so the fixture and the list of opened
 * addresses start fresh. Tests that expect an address to open install a recording opener first,
 * while the toast tests read the toast's title and text and the last clipboard text. The web page
 * theory touches no screen: it calls AppInfo.ReadWebPage with a temporary folder and a lookup of
 * its own.
 */
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Services;

namespace Somnia.Tests.UI;

/// <summary>The About panel from settings, and links that answer even where nothing can open them.</summary>
public sealed class AboutAndLinksTests : IDisposable
{
    readonly ScreensFixture f;
    /// <summary>
    /// Filled in click order by the recording openers and compared as a whole, so a missing, extra
    /// or swapped address fails the test.
    /// </summary>
    readonly List<string> opened = new();

    public AboutAndLinksTests()
    {
        f = new ScreensFixture();
        f.Ui.ShowSettingsUI();
        f.Rt.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Searches inactive objects too, so a hidden button is still found and can be asked whether it
    /// is on.
    /// </summary>
    SceneObject Button(string name) => f.Rt.FindByName(name, includeInactive: true)!;

    /// <summary>
    /// Reads the labels from the UI's draw list rather than from the scene, then drops inactive and
    /// empty ones, so a text counts only when it is up for drawing.
    /// </summary>
    List<string> Texts()
    {
        var drawn = new List<Graphic>();
        f.Rt.Ui.GetDrawList(drawn);
        return drawn.OfType<TextLabel>().Where(t => t.IsActiveAndEnabled && t.Text.Length > 0).Select(t => t.Text).ToList();
    }

    /// <summary>
    /// Goes through the real button, so the settings screen must be showing. The step lets the
    /// panel settle before its canvas is checked.
    /// </summary>
    void OpenAbout()
    {
        Assert.True(f.Click("showAboutUIBtn"));
        f.Rt.Step();
        Assert.True(ScreensFixture.On(f.Ui.aboutCanvas));
    }

    [Fact]
    public void about_shows_the_version_and_its_links_go_to_support_more_games_and_the_social_pages()
    {
        // Returning true reports the address as opened, which is why no toast may appear below.
        // Set it before the first click.
        f.Rt.Device.UrlOpener = url => { opened.Add(url); return true; };
        OpenAbout();
        Assert.Contains("Version " + AppInfo.DisplayVersion, Texts());
        Assert.False(string.IsNullOrWhiteSpace(AppInfo.DisplayVersion));
        // In semantic versioning a plus sign starts the build metadata, so this keeps that part
        // out of the version the player reads.
        Assert.DoesNotContain("+", AppInfo.DisplayVersion);

        Assert.True(f.Click("supportBtn"));
        Assert.True(f.Click("moreGamesBtn"));
        Assert.True(f.Click("facebookBtn"));
        Assert.True(f.Click("twitterBtn"));
        var info = AppInfo.Instance!;
        Assert.Equal(new[] { Utilities.SupportMailLink(info), info.PLAYSTORE_HOMEPAGE, info.FACEBOOK_LINK, info.TWITTER_LINK }, opened);
        // Opened: no toast.
        Assert.Null(ShareToastView.ShowingTitle);

        Assert.True(f.Click("hideAboutUIBtn"));
        f.Rt.Step();
        Assert.False(ScreensFixture.On(f.Ui.aboutCanvas));
        Assert.True(ScreensFixture.On(f.Ui.settingsCanvas));
    }

    [Fact]
    public void on_the_desktop_rate_leads_to_the_configured_web_page_and_hides_without_one()
    {
        Assert.Equal(Somnia.Engine.Device.DevicePlatform.Desktop, f.Rt.Device.Platform);
        OpenAbout();
        Assert.False(ScreensFixture.On(Button("rateBtn")), "Rate shows with nowhere to go");
        f.Ui.HideAboutUI();

        // The link is set between two openings of the panel: the first had to hide the button, the
        // second has to show it.
        AppInfo.Instance!.WEBSITE_LINK = "https://somnia.example/";
        f.Rt.Device.UrlOpener = url => { opened.Add(url); return true; };
        OpenAbout();
        Assert.True(f.Click("rateBtn"));
        Assert.Equal(new[] { "https://somnia.example/" }, opened);
        Assert.DoesNotContain(opened, u => u.Contains("play.google", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", "No browser here: address copied")]
    [InlineData("de", "Kein Browser hier: Adresse kopiert")]
    public void with_no_opener_the_address_is_shown_and_copied(string code, string caption)
    {
        Localiser.SetLanguage(code);
        OpenAbout();
        Assert.True(f.Click("supportBtn"));
        f.Rt.Step();
        Assert.Equal(caption, ShareToastView.ShowingTitle);
        // The toast and the clipboard carry the bare mail address, not the mail link that an
        // opener receives in the About test.
        Assert.Equal(AppInfo.Instance!.SUPPORT_EMAIL, ShareToastView.ShowingText);
        Assert.Equal(AppInfo.Instance.SUPPORT_EMAIL, ShareServices.LastClipboardText);

        // A web link is shown whole.
        Assert.True(f.Click("moreGamesBtn"));
        f.Rt.Step();
        Assert.Equal(AppInfo.Instance.PLAYSTORE_HOMEPAGE, ShareToastView.ShowingText);
        Assert.Equal(AppInfo.Instance.PLAYSTORE_HOMEPAGE, ShareServices.LastClipboardText);
    }

    [Fact]
    public void open_folder_with_nothing_to_open_folders_says_the_path()
    {
        var folder = Directory.CreateTempSubdirectory("somnia-toast").FullName;
        try
        {
            // Returning false reports that the folder could not be opened, which must turn the
            // toast into one that shows and copies the path.
            ShareServices.FolderOpener = _ => false;
            // The share sheet's toast with a folder to open, as a saved picture leaves it.
            ShareToastView.Ensure(f.Rt).Show("Picture saved", Path.Combine(folder, "fall.png"), folder);
            f.Rt.Step();
            Assert.True(f.Click("openFolderBtn"));
            f.Rt.Step();
            Assert.Equal("No file manager here: path copied", ShareToastView.ShowingTitle);
            Assert.Equal(folder, ShareToastView.ShowingText);
            Assert.Equal(folder, ShareServices.LastClipboardText);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows fix the precedence: with both sources present, as in the third, the environment's
    /// address wins over the file's. An address that is not a web page, a file that is not JSON and
    /// a lack of both sources each give an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://somnia.example/", null, "https://somnia.example/")]
    [InlineData(null, "{\"webPage\": \"https://from.file/\"}", "https://from.file/")]
    [InlineData("https://env.wins/", "{\"webPage\": \"https://from.file/\"}", "https://env.wins/")]
    [InlineData(null, "{\"webPage\": \"javascript:alert(1)\"}", "")]
    [InlineData("mailto:someone@example.org", null, "")]
    [InlineData(null, "not json", "")]
    [InlineData(null, null, "")]
    public void the_web_page_comes_from_the_environment_or_the_links_file(string? variable, string? file, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("somnia-links").FullName;
        try
        {
            if (file is not null) File.WriteAllText(Path.Combine(folder, AppInfo.LinksFile), file);
            // Answers for the one variable and gives null for other names, so the settings of the
            // machine running the test cannot change the result.
            string? Env(string name) => name == AppInfo.WebPageVariable ? variable : null;
            Assert.Equal(expected, AppInfo.ReadWebPage(folder, Env));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
