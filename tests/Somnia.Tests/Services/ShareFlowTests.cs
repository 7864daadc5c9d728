/*
 * Plays the game headless up to the share screen and checks what sharing produces: a recorded
 * clip, a still of the fall, files in the pictures folder, clipboard text, toasts and alerts. Most
 * tests build a nested Game, which loads Main, swaps in a capture that answers at once and traces
 * the game's events. They then call the share controller and step the runtime until the awaited
 * event is counted, because exports and uploads take several steps. Event counts run over the
 * whole life of a Game, so a second wait in one test asks for a count of 2. The last two tests
 * need no played game and check the message text and the preview size directly.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Services;
using Somnia.Tests.Game;
using Somnia.Tests.Platform;
using Somnia.UI;

namespace Somnia.Tests.Services;

public class ShareFlowTests
{
    /// <summary>The window's capture as a test sees it: each request is filled at once with a numbered picture.</summary>
    sealed class PatternCapture : IWorldCapture
    {
        /// <summary>
        /// Counts the requests and also gives each picture its number, so a test can tell from zero
        /// that nothing was captured.
        /// </summary>
        public int Requests;

        public void Request(CaptureRequest r)
        {
            Requests++;
            var rgb = r.Rgb;
            // Three bytes a pixel: red holds the request number, green the column, blue a
            // constant. In a picture 90 wide, i = 273 is pixel 91, so green is 91 % 90 = 1. Both
            // casts wrap above 255.
            for (int i = 0; i < rgb.Length; i += 3)
            {
                rgb[i] = (byte)Requests;
                rgb[i + 1] = (byte)(i / 3 % r.Width);
                rgb[i + 2] = 90;
            }
            // Set last, so a request marked done already has its pixels.
            r.Status = CaptureStatus.Done;
        }
    }

    /// <summary>
    /// Owns the temporary folder, the runtime and the event trace of one test. Build it in a using
    /// statement, since the runtime and the singletons behind Sharer and Ui are shared through
    /// statics.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly TempShareFolder Folder;
        public readonly HeadlessRuntime Rt;
        public readonly PatternCapture Capture = new();
        readonly Heard<(string Name, string Value)> trace;

        public Game(Action<ScreenshotSharer>? configure = null)
        {
            // Main must be loaded first: Sharer reads the static instance that exists only once
            // the scene is up.
            Rt = Worlds.LoadMain();
            Folder = new TempShareFolder();
            Rt.Device.ScreenWidth = 90;
            Rt.Device.ScreenHeight = 160;
            Rt.Rendering.Capture = Capture;
            trace = Heard.Trace(Rt);
            // A narrow clip keeps the export quick. The test's own configure runs after this line
            // and so can override it.
            Sharer.gifWidth = 48;
            configure?.Invoke(Sharer);
        }

        public ScreenshotSharer Sharer => ScreenshotSharer.Instance!;
        public UIManager Ui => UIManager._uiManager!;
        public ShareUIController Share => (ShareUIController)Ui.shareUIController!;

        /// <summary>Starts, lets the walker fall without a tap, gives up the continue, and waits for the share screen.</summary>
        public void PlayToShareScreen()
        {
            Worlds.Start(Rt);
            // The bound of 3600 turns a walker that never falls into a failed assertion instead of
            // an endless loop.
            Assert.True(Rt.StepUntil(() => Events.Contains("PlayerFall"), 60 * 60), "the walker never fell");
            // Long enough for the recording to stop, which happens half a second after the loss.
            // If the game is still offering a continue by then, EndGame declines it.
            Rt.StepSeconds(1.5f);
            if (!Events.Contains("GameOver")) Ui.EndGame();
            Assert.True(Rt.StepUntil(() => Ui.shareUI!.ActiveInHierarchy, 120), "the share screen never showed");
            Rt.Step(3);
        }

        /// <summary>The traced events by name, a game event by its own name.</summary>
        public List<string> Events => trace.Values.ConvertAll(e => e.Name == "NewGameEvent" ? e.Value : e.Name);

        public int Count(string name) => Events.FindAll(e => e == name).Count;

        /// <summary>
        /// The trace lets go of its events while the runtime still exists, and the folder goes
        /// last, after the runtime that writes into it.
        /// </summary>
        public void Dispose()
        {
            trace.Dispose();
            Rt.Dispose();
            Folder.Dispose();
        }
    }

    [Fact]
    public void a_lost_game_records_a_clip_captures_the_fall_and_shares_both_into_the_pictures_folder()
    {
        using var g = new Game();
        g.PlayToShareScreen();
        var s = g.Share;
        Assert.NotNull(s.ImgTex);
        Assert.Equal((90, 160), (s.ImgTex!.Width, s.ImgTex.Height));
        Assert.NotNull(s.AnimClip);
        // 48 wide, the height from the 90 x 160 screen; at most three seconds at 15 fps.
        Assert.Equal((48, 85), (s.AnimClip!.Width, s.AnimClip.Height));
        // Three seconds at 15 frames a second is 45, the upper bound; the lower one leaves room
        // for a few frames lost at the ends.
        Assert.InRange(s.AnimClip.FrameCount, 40, 45);
        Assert.True(s.ClipPlayerComponent!.IsPlaying);

        s.Share();
        // Share returns while the export is still running, so the result has to be waited for by
        // stepping.
        Assert.True(s.IsExportingGif);
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("Shared") == 1), "the GIF was never shared");
        // With no upload address the GIF is filed locally, yet the same three events come in the
        // same order, GifUploaded included.
        Assert.Equal(new[] { "GifExported", "GifUploaded", "Shared" }, g.Events.FindAll(e => e.StartsWith("Gif") || e == "Shared"));
        var gif = Assert.Single(g.Folder.PictureFiles("*.gif"));
        Assert.Equal("file://" + gif, s.GiphyUrl);
        Assert.Equal(s.GiphyUrl, ShareServices.LastClipboardText);
        Assert.Equal("Link copied", ShareToastView.ShowingTitle);

        // The screen starts on the GIF, so one switch leads to the PNG.
        s.SwitchFormat();
        Assert.Equal(ImageFormat.PNG, s.ImageType);
        s.Share();
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("Shared") == 2), "the picture was never shared");
        Assert.Single(g.Folder.PictureFiles("*.png"));
        // The score depends on how the run went, so only its digits are matched.
        Assert.Matches(@"^Awesome! I've just scored [0-9]+ in Somnia! #Somnia$", ShareServices.LastClipboardText);
        Assert.Equal("Picture saved", ShareToastView.ShowingTitle);
    }

    [Fact]
    public void an_export_or_a_filing_that_fails_says_what_failed_and_why()
    {
        using var g = new Game();
        g.PlayToShareScreen();
        var s = g.Share;
        // WriteAllText creates no folders, so the root has to exist before a file can block the
        // exports folder inside it.
        Directory.CreateDirectory(g.Folder.Root);
        // The exports folder is a file.
        File.WriteAllText(g.Folder.Work, "in the way");
        s.Share();
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("GifExportFailed") == 1), "the export never failed");
        Assert.True(s.toolbar!.ActiveSelf);
        Assert.Equal("Export Failed", NativeAlerts.Current?.Title);
        Assert.Equal($"Making the GIF has failed: {g.Folder.Work} is a file, not a folder", NativeAlerts.Current!.Message);
        // Answers the alert so that the next failure's alert can become the current one.
        NativeAlerts.Answer(0);

        // A folder where the GIF goes.
        File.Delete(g.Folder.Work);
        string gif = Path.Combine(g.Folder.Work, g.Sharer.gifFilename + ".gif");
        // Creates the exports folder too, as the parent of the folder that blocks the GIF's own
        // name.
        Directory.CreateDirectory(gif);
        s.Share();
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("GifExportFailed") == 2), "the export never failed");
        Assert.Equal($"Making the GIF has failed: {gif} is a folder, not a file", NativeAlerts.Current!.Message);
        NativeAlerts.Answer(0);

        // With no upload address the GIF is filed in the pictures folder, which is a file.
        Directory.Delete(gif);
        File.WriteAllText(g.Folder.Pictures, "in the way");
        s.Share();
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("GifUploadFailed") == 1), "the filing never failed");
        Assert.Equal("Saving Failed", NativeAlerts.Current?.Title);
        Assert.Equal($"Saving the GIF in the pictures folder has failed: {g.Folder.Pictures} is a file, not a folder", NativeAlerts.Current!.Message);
    }

    [Fact]
    public void a_second_gif_share_reuses_the_link_and_a_failed_upload_is_retried_without_a_new_export()
    {
        using var g = new Game();
        g.PlayToShareScreen();
        var s = g.Share;
        // Nothing listens there: the upload is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port. Once the listener stops, that number is known
        // to have just been free, so a connection to it is refused.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        ShareServices.UploadUrl = new Uri($"http://127.0.0.1:{port}/v1/gifs");

        s.Share();
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("GifUploadFailed") == 1), "the upload never failed");
        Assert.Equal("Upload Failed", NativeAlerts.Current?.Title);
        Assert.StartsWith("Uploading to Giphy has failed with error ", NativeAlerts.Current!.Message);
        // The finished GIF is kept after the failed upload; the retry below starts from it, which
        // is why GifExported stays at 1.
        Assert.NotNull(s.GifPath);
        Assert.False(s.IsUploadingGif);
        Assert.True(s.toolbar!.ActiveSelf);
        NativeAlerts.Answer(0);

        ShareServices.UploadUrl = null;
        s.Share();
        Assert.True(g.Folder.StepUntil(g.Rt, () => g.Count("Shared") == 1), "the retry never shared");
        // The link from the retry is still there, so this share completes within a few steps and
        // raises Shared without another upload.
        s.Share();
        g.Rt.Step(5);
        Assert.Equal(1, g.Count("GifExported"));
        Assert.Equal(1, g.Count("GifUploaded"));
        Assert.Equal(2, g.Count("Shared"));
        Assert.Single(g.Folder.PictureFiles("*.gif"));
    }

    [Theory]
    [InlineData(SharedImageType.PNG, true, false)]
    [InlineData(SharedImageType.GIF, false, true)]
    public void one_format_only_makes_only_its_material(SharedImageType format, bool picture, bool clip)
    {
        // The format has to be set before play starts, because it decides what gets recorded.
        using var g = new Game(s => s.sharedImageFormat = format);
        g.PlayToShareScreen();
        var s = g.Share;
        Assert.Equal(picture, s.ImgTex is not null);
        Assert.Equal(clip, s.AnimClip is not null);
        Assert.Equal(!clip, s.noClipMsg!.ActiveSelf);

        // From the GIF view to the picture view. In the PNG row a picture waits there and no
        // message shows; in the GIF row the message shows and Share only logs that there is no
        // screenshot.
        s.SwitchFormat();
        Assert.Equal(!picture, s.noImageMsg!.ActiveSelf);
        s.Share();
        g.Rt.Step(5);
        if (!picture) Assert.True(g.Rt.LogLines.Contains("SharePNG failed: no captured screenshot."));
    }

    [Fact]
    public void sharing_turned_off_records_nothing_and_never_shows_the_screen()
    {
        using var g = new Game(s => s.disableSharing = true);
        // Repeats the steps of PlayToShareScreen by hand, since that method fails when the share
        // screen doesn't appear.
        Worlds.Start(g.Rt);
        Assert.True(g.Rt.StepUntil(() => g.Events.Contains("PlayerFall"), 60 * 60));
        g.Rt.StepSeconds(1.5f);
        if (!g.Events.Contains("GameOver")) g.Ui.EndGame();
        g.Rt.StepSeconds(2f);
        Assert.Equal(0, g.Capture.Requests);
        Assert.False(g.Ui.shareUI!.ActiveSelf);
        Assert.Null(g.Sharer.RecordedClip);
    }

    [Fact]
    public void a_continue_replaces_the_clip_of_the_first_fall()
    {
        using var g = new Game();
        Worlds.Start(g.Rt);
        Assert.True(g.Rt.StepUntil(() => g.Events.Contains("PlayerFall"), 60 * 60));
        // Just past the half second after which the recording stops, so the first clip is
        // finished.
        g.Rt.StepSeconds(0.7f);
        var first = g.Sharer.RecordedClip;
        Assert.NotNull(first);

        // Calls the handler directly in place of a played continue. Starting again disposes the
        // old clip, so nobody may hold on to it past this point.
        g.Sharer.GameManager_GameStateChanged(GameEvent.Start);
        Assert.True(first!.IsDisposed);
        g.Rt.StepSeconds(1f);
        g.Sharer.GameManager_GameStateChanged(GameEvent.GameOver);
        g.Rt.StepSeconds(0.7f);
        Assert.NotNull(g.Sharer.RecordedClip);
        Assert.NotSame(first, g.Sharer.RecordedClip);
        // Recorded from the resume to the stop half a second after the second loss.
        Assert.InRange(g.Sharer.RecordedClip!.FrameCount, 21, 27);
    }

    /// <summary>
    /// Spaces are dropped from the hashtag but kept in the name, as Moon Run and #MoonRun show; a
    /// score of 0 is still written out.
    /// </summary>
    [Theory]
    [InlineData(57, "Moon Run", "Awesome! I've just scored 57 in Moon Run! #MoonRun")]
    [InlineData(0, "Somnia", "Awesome! I've just scored 0 in Somnia! #Somnia")]
    public void the_share_message_fills_in_score_name_and_hashtag(int score, string name, string message) =>
        Assert.Equal(message, ShareUIController.ShareMessage(ScreenshotSharer.DefaultShareMessage, score, name));

    /// <summary>
    /// The picture is 4:3. AutoHeight keeps the width, 300 / (4/3) = 225; AutoWidth keeps the
    /// height, 300 x 4/3 = 400. The other side's starting value is overwritten.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.AutoHeight, 300f, 100f, 300f, 225f)]
    [InlineData(ScaleMode.AutoWidth, 50f, 300f, 400f, 300f)]
    public void the_preview_frame_takes_the_pictures_proportions(ScaleMode mode, float w, float h, float wantW, float wantH)
    {
        using var rt = new HeadlessRuntime();
        var frame = rt.Create("container");
        var rect = frame.AddComponent<RectTransform>();
        rect.sizeDelta = new System.Numerics.Vector2(w, h);
        var c = Spawn.Behaviour<ShareUIController>(rt, "share", s =>
        {
            s.container = frame;
            s.scaleMode = mode;
        });

        c.ScaleContainer(640f / 480f);
        Assert.Equal(new System.Numerics.Vector2(wantW, wantH), rect.sizeDelta);
    }
}
