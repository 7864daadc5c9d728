/*
 * Previews the material of a fall as a picture or a looping clip and sends the chosen one out.
 * OnEnable and SwitchFormat load the preview for ImageType, while Update repaints the modal and
 * the format buttons from the current state. Sharing a GIF is a chain of callbacks: ShareGIF picks
 * the first step still missing, ExportGIF leads to OnGifExportCompleted, which starts the upload,
 * and OnGiphyUploadCompleted shares the link. gifPath and giphyUrl remember finished steps;
 * isExportingGif and isUploadingGif mark the one under way. ImgTex and AnimClip must be filled, by
 * TakeMaterial or their setters, before a preview or share can use them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.UI;

/// <summary>
/// The share screen: previews the fall's picture or the looping clip, switches between the two, and
/// shares. A picture goes out as a PNG with the message; a clip is exported to a GIF once, uploaded
/// once, and its link is shared (later presses reuse the file or the link; a failed upload is retried
/// without a new export). Lives in the game scene, so every game starts it anew.
/// </summary>
public sealed class ShareUIController : Behaviour, IShareScreen
{
    /// <summary>
    /// The frame around the preview. ScaleContainer keeps one of its sides and refits the other to
    /// the material's aspect.
    /// </summary>
    public SceneObject? container;
    public SceneObject? modal;
    public Image? staticImage;
    public SceneObject? noImageMsg;
    public SceneObject? clipPlayer;
    public SceneObject? noClipMsg;
    public SceneObject? toolbar;
    public SceneObject? statusbar;
    public TextLabel? statusText;
    public Image? progressBar;
    public Button? gifButton;
    public Button? pngButton;
    public SceneObject? giphyLogo;
    /// <summary>
    /// AutoHeight keeps the width and derives the height; otherwise the height is kept. The clip
    /// player gets its copy once, in Awake, so a later change reaches only the picture and the
    /// container.
    /// </summary>
    public ScaleMode scaleMode = ScaleMode.AutoHeight;
    public Color buttonEnableColor = Color.White;
    public Color buttonDisableColor = Color.Gray;

    /// <summary>The preview's colour while it has no picture or clip to show (a blank white frame reads as a fault).</summary>
    public Color placeholderColor = new(0.22f, 0.20f, 0.38f);
    /// <summary>
    /// These captions are also what ShowStatus hands to Localiser.Translate, so rewording one
    /// changes what is looked up.
    /// </summary>
    public string gifExportingText = "GENERATING GIF";
    public string gifUploadingText = "UPLOADING TO GIPHY";
    /// <summary>
    /// Passed to the clip player as its start delay, on top of the frame that CRLoadAnimatedClip
    /// waits first.
    /// </summary>
    public float clipStartDelay = 0.5f;

    public Texture2D? ImgTex { get; set; }
    /// <summary>
    /// The clip can be disposed while it is still referenced here, so go through HasClip before
    /// using it.
    /// </summary>
    public RecordedClip? AnimClip { get; set; }
    public ImageFormat ImageType { get; private set; } = ImageFormat.GIF;

    RectTransform? containerRT;
    Image? gifButtonImage, pngButtonImage;
    ClipPlayer? clipPlayerComp;
    /// <summary>
    /// Set when an export completes and not cleared afterwards, so a retry after a failed upload
    /// starts from the file.
    /// </summary>
    string? gifPath;
    string? giphyUrl;
    /// <summary>
    /// Lowered by the completion or failure callback of each job. While either is set, Share
    /// ignores presses and Paint keeps the modal up.
    /// </summary>
    bool isExportingGif, isUploadingGif;
    int shared;

    static readonly InstanceSlot<ShareUIController> instance = new();

    static ShareUIController? Live => instance.Current;

    /// <summary>
    /// The writers look up Live when the trace is written instead of capturing this component, so
    /// they follow the screen from one game to the next. With no live screen they give null and 0.
    /// </summary>
    static void RegisterTrace(Runtime rt)
    {
        TraceState.Register(rt, "shareFormat", w =>
        {
            if (Live is { } ui) w.WriteStringValue(ui.ImageType == ImageFormat.GIF ? "GIF" : "PNG");
            else w.WriteNullValue();
        });
        TraceState.Register(rt, "shared", w => w.WriteNumberValue(Live?.shared ?? 0));
    }

    public bool IsExportingGif => isExportingGif;
    public bool IsUploadingGif => isUploadingGif;
    public string? GifPath => gifPath;
    public string? GiphyUrl => giphyUrl;
    public ClipPlayer? ClipPlayerComponent => clipPlayerComp;

    /// <summary>Shares completed on this screen.</summary>
    public int SharedCount => shared;

    // ---------------------------------------------------------------- the screen controller's side

    public bool SharingDisabled => !Alive(ScreenshotSharer.Instance) || ScreenshotSharer.Instance.disableSharing;

    /// <summary>
    /// Changes no preview by itself: the new material shows when a loader next runs. Without a live
    /// sharer, the material held so far stays.
    /// </summary>
    public void TakeMaterial()
    {
        var sharer = ScreenshotSharer.Instance;
        if (!Alive(sharer)) return;
        ImgTex = sharer.CapturedScreenshot;
        AnimClip = sharer.RecordedClip;
    }

    // ---------------------------------------------------------------- lifetime

    protected override void Awake()
    {
        instance.Set(this);
        RegisterTrace(Runtime);
        containerRT = container?.GetComponent<RectTransform>();
        gifButtonImage = gifButton?.SceneObject.GetComponent<Image>();
        pngButtonImage = pngButton?.SceneObject.GetComponent<Image>();
        if (SceneObject.Alive(clipPlayer))
        {
            // A scene object without a player component gets one here, so later code only has to
            // check clipPlayerComp for null.
            clipPlayerComp = clipPlayer.GetComponent<ClipPlayer>() ?? clipPlayer.AddComponent<ClipPlayer>();
            clipPlayerComp.scaleMode = scaleMode;
        }
        // The first fit then scales the material to the frame.
        if (containerRT is not null)
        {
            var size = containerRT.GetLocalRect().Size;
            if (Alive(staticImage)) staticImage.RectTransform.sizeDelta = size;
            var playerRect = clipPlayer?.GetComponent<RectTransform>();
            if (playerRect is not null) playerRect.sizeDelta = size;
        }
    }

    /// <summary>
    /// Runs at each activation, so material taken while the screen was hidden is picked up, in the
    /// format last chosen.
    /// </summary>
    protected override void OnEnable()
    {
        // Painted now, not at the next Update: the screen's first frame is drawn before that.
        Paint();
        if (ImageType == ImageFormat.PNG) LoadStaticImage();
        else LoadAnimatedClip(clipStartDelay);
    }

    protected override void Update() => Paint();

    /// <summary>
    /// Derives the look from the flags and the format on each call, so code that changes those
    /// needs no repaint of its own.
    /// </summary>
    void Paint()
    {
        SetActive(modal, isExportingGif || isUploadingGif);
        SetActive(giphyLogo, GiphyUpload.UsingApi);
        if (gifButtonImage is not null) gifButtonImage.Color = ImageType == ImageFormat.GIF ? buttonEnableColor : buttonDisableColor;
        if (pngButtonImage is not null) pngButtonImage.Color = ImageType == ImageFormat.PNG ? buttonEnableColor : buttonDisableColor;
    }

    // ---------------------------------------------------------------- buttons

    public void SwitchFormat()
    {
        ImageType = ImageType == ImageFormat.GIF ? ImageFormat.PNG : ImageFormat.GIF;
        if (ImageType == ImageFormat.PNG) LoadStaticImage();
        else LoadAnimatedClip(clipStartDelay);
    }

    public void Share()
    {
        // The modal takes presses while work runs; this keeps a scripted press from starting it twice.
        if (isExportingGif || isUploadingGif) return;
        if (ImageType == ImageFormat.PNG) SharePNG();
        else ShareGIF();
    }

    // ---------------------------------------------------------------- sharing

    public void SharePNG()
    {
        if (ImgTex is null)
        {
            Log.Info("SharePNG failed: no captured screenshot.");
            return;
        }
        if (Sharer is not { } s) return;
        ShareSheet.ShareImage(ImgTex, s.pngFilename, ConstructShareMessage(), "", path =>
        {
            shared++;
            Runtime.Trace.Event("Shared", "format=PNG path=" + path);
        });
    }

    /// <summary>
    /// Resumes at the furthest step reached. After a good export and a failed upload, for example,
    /// giphyUrl is still null but gifPath is set, so the press uploads again and does not export.
    /// </summary>
    public void ShareGIF()
    {
        if (!string.IsNullOrEmpty(giphyUrl)) ShareURL(giphyUrl);
        else if (!string.IsNullOrEmpty(gifPath)) UploadGIFToGiphy(gifPath);
        else if (HasClip) ExportGIF();
        else Log.Warning("ShareGIF failed: nothing was recorded.");
    }

    /// <summary>
    /// False for a null, disposed or empty clip. Callers rely on it before they use AnimClip with
    /// the null-forgiving operator.
    /// </summary>
    bool HasClip => AnimClip is { IsDisposed: false, FrameCount: > 0 };

    /// <summary>
    /// Returns once the export is handed over; the outcome arrives in the callbacks, and success
    /// goes on to the upload without another press.
    /// </summary>
    public void ExportGIF()
    {
        if (!HasClip || Sharer is not { } s) return;
        GifExport.ExportGif(AnimClip!, s.gifFilename, s.gifLoop, s.gifQuality, s.gifThreadPriority,
            OnGifExportProgress, OnGifExportCompleted, OnGifExportFailed);
        isExportingGif = true;
        ShowGifExportingProgress(0f);
    }

    public void UploadGIFToGiphy(string path)
    {
        if (Sharer is not { } s) return;
        // The name and the key count only as a pair: if either is empty, both are passed as null.
        bool account = !string.IsNullOrEmpty(s.giphyUsername) && !string.IsNullOrEmpty(s.giphyApiKey);
        GiphyUpload.Upload(path, s.giphyUploadTags, account ? s.giphyUsername : null, account ? s.giphyApiKey : null,
            OnGiphyUploadProgress, OnGiphyUploadCompleted, OnGiphyUploadFailed);
        isUploadingGif = true;
        ShowGifUploadingProgress(0f);
    }

    public void ShareURL(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("ShareURL failed: the given URL is invalid.");
            return;
        }
        ShareSheet.ShareLink(url, "");
        // Counted at once, because ShareLink is given no callback; a picture is counted in the
        // callback of ShareImage.
        shared++;
        Runtime.Trace.Event("Shared", "format=GIF link=" + url);
    }

    /// <summary>
    /// Each missing source has a fallback: score 0, the default template, an empty name. With score
    /// 12 and the name "My Game", "[score] in [AppName] [#AppName]" becomes "12 in My Game
    /// #MyGame".
    /// </summary>
    public string ConstructShareMessage()
    {
        int score = Alive(ScoreManager.Instance) ? ScoreManager.Instance.Score : 0;
        var info = AppInfo.Instance;
        return ShareMessage(Sharer?.shareMessage ?? ScreenshotSharer.DefaultShareMessage, score, Alive(info) ? info.APP_NAME : "");
    }

    /// <summary>The template with "[score]", "[AppName]" and "[#AppName]" (the name as a hashtag, spaces removed) filled in, in that order.</summary>
    public static string ShareMessage(string template, int score, string appName) =>
        template.Replace("[score]", score.ToString(CultureInfo.InvariantCulture))
            .Replace("[AppName]", appName)
            .Replace("[#AppName]", "#" + appName.Replace(" ", ""));

    // The sharer holds the settings; without one the screen never shows, and a press does nothing.
    static ScreenshotSharer? Sharer => Alive(ScreenshotSharer.Instance) ? ScreenshotSharer.Instance : null;

    // ---------------------------------------------------------------- package callbacks

    public void OnGifExportProgress(RecordedClip clip, float progress)
    {
        // A late report, after the export has ended, would put the status bar back over the
        // toolbar, so it is dropped.
        if (!Alive(this) || !isExportingGif) return;
        ShowGifExportingProgress(progress);
    }

    /// <summary>
    /// The export can outlast the game scene that holds this screen; its result is then ignored.
    /// </summary>
    public void OnGifExportCompleted(RecordedClip clip, string path)
    {
        if (!Alive(this)) return;
        gifPath = path;
        isExportingGif = false;
        long bytes = File.Exists(path) ? new FileInfo(path).Length : 0;
        Runtime.Trace.Event("GifExported", $"path={path} bytes={bytes} frames={clip.FrameCount}");
        // Runs in the same call that cleared isExportingGif, so once the upload has started the
        // next Paint finds isUploadingGif set and the modal does not flicker off.
        UploadGIFToGiphy(path);
    }

    /// <summary>
    /// gifPath is left alone, so after a failed first export it is still null and the next press
    /// exports again.
    /// </summary>
    void OnGifExportFailed(RecordedClip clip, string error)
    {
        if (!Alive(this)) return;
        isExportingGif = false;
        ShowToolbar();
        Runtime.Trace.Event("GifExportFailed", error);
        // The toolbar alone would say nothing: the player is told why.
        NativeAlerts.ShowOneButtonAlert(Localiser.Get(LabelKeys.ExportFailed), Localiser.Get(LabelKeys.ExportFailedMessage) + error, Localiser.Get(LabelKeys.Ok));
    }

    public void OnGiphyUploadProgress(float progress)
    {
        if (!Alive(this) || !isUploadingGif) return;
        ShowGifUploadingProgress(progress);
    }

    public void OnGiphyUploadCompleted(string link)
    {
        if (!Alive(this)) return;
        Log.Info("Giphy URL: " + link);
        isUploadingGif = false;
        // Stored before sharing, so later presses go straight to ShareURL with the same link.
        giphyUrl = link;
        Runtime.Trace.Event("GifUploaded", link);
        ShowToolbar();
        ShareURL(link);
    }

    /// <summary>
    /// gifPath is kept and giphyUrl stays unset, which is what makes the next press repeat the
    /// upload alone.
    /// </summary>
    public void OnGiphyUploadFailed(string error)
    {
        if (!Alive(this)) return;
        isUploadingGif = false;
        Runtime.Trace.Event("GifUploadFailed", error);
        ShowToolbar();
        // Without an upload address the GIF was only being filed in the pictures folder: say so.
        if (GiphyUpload.UsingApi) NativeAlerts.ShowOneButtonAlert(Localiser.Get(LabelKeys.UploadFailed), Localiser.Get(LabelKeys.UploadFailedMessage) + error, Localiser.Get(LabelKeys.Ok));
        else NativeAlerts.ShowOneButtonAlert(Localiser.Get(LabelKeys.SaveFailed), Localiser.Get(LabelKeys.SaveFailedMessage) + error, Localiser.Get(LabelKeys.Ok));
    }

    // ---------------------------------------------------------------- status

    public void ShowGifExportingProgress(float progress) => ShowStatus(gifExportingText, progress);

    public void ShowGifUploadingProgress(float progress) => ShowStatus(gifUploadingText, progress);

    /// <summary>
    /// Swaps the toolbar for the status bar; ShowToolbar is the way back, so each path that ends
    /// the work has to call it.
    /// </summary>
    void ShowStatus(string caption, float progress)
    {
        SetActive(toolbar, false);
        SetActive(statusbar, true);
        // The English captions, said in the chosen language (a lookup, no new string).
        caption = Localiser.Translate(caption);
        // Reports repeat the same caption, so the text is written only when it differs, while the
        // bar is filled each time.
        if (Alive(statusText) && statusText.Text != caption) statusText.Text = caption;
        if (Alive(progressBar)) progressBar.FillAmount = progress;
    }

    public void ShowToolbar()
    {
        SetActive(toolbar, true);
        SetActive(statusbar, false);
    }

    // ---------------------------------------------------------------- preview

    public void LoadStaticImage()
    {
        // Stopped first, so the clip does not go on playing behind the picture.
        clipPlayerComp?.Stop();
        if (ImgTex is { } tex && Alive(staticImage))
        {
            SetActive(noImageMsg, false);
            var rect = staticImage.RectTransform;
            var current = rect.GetLocalRect().Size;
            // The rect takes the texture's own size and the scale shrinks it back to the frame. In
            // AutoHeight, a 400 wide rect and an 800x600 texture give f = 0.5, drawn as 400x300.
            // Because f multiplies the existing scale, loading the same texture again gives 800 /
            // 800 = 1 and changes nothing.
            float f = scaleMode == ScaleMode.AutoHeight ? current.X / tex.Width : current.Y / tex.Height;
            staticImage.Texture = tex;
            staticImage.Color = Color.White;
            rect.sizeDelta = new Vector2(tex.Width, tex.Height);
            staticImage.Transform.LocalScale *= f;
            ScaleContainer(tex.Width / (float)tex.Height);
        }
        else
        {
            SetActive(noImageMsg, true);
            if (Alive(staticImage)) staticImage.Color = placeholderColor;
        }
        SetActive(clipPlayer, false);
        SetActive(staticImage, true);
    }

    public void LoadAnimatedClip(float playStartDelay) => StartRoutine(CRLoadAnimatedClip(playStartDelay));

    public IEnumerator CRLoadAnimatedClip(float playStartDelay)
    {
        SetActive(staticImage, false);
        SetActive(clipPlayer, true);
        // Until the clip's first frame is in, the frame shows the placeholder, never a blank white.
        var playerImage = clipPlayer?.GetComponent<Image>();
        if (playerImage is not null) playerImage.Color = placeholderColor;
        // HasClip is read after this wait, so a clip set or disposed in the meantime is judged as
        // it then stands.
        yield return null;
        if (HasClip && clipPlayerComp is not null)
        {
            if (playerImage is not null) playerImage.Color = Color.White;
            SetActive(noClipMsg, false);
            ScaleContainer(AnimClip!.Width / (float)AnimClip.Height);
            clipPlayerComp.Play(AnimClip, playStartDelay, loop: true);
        }
        else SetActive(noClipMsg, true);
    }

    public void ScaleContainer(float aspect)
    {
        // NaN needs its own test, since comparing it with zero is false; a zero aspect would
        // divide by zero below.
        if (containerRT is null || aspect <= 0f || float.IsNaN(aspect)) return;
        var size = containerRT.GetLocalRect().Size;
        // A 400 wide frame and a clip of 800x600 (aspect 1.33) give 400x300 in AutoHeight. In the
        // other mode a 300 high frame gives the same size from its height.
        containerRT.sizeDelta = scaleMode == ScaleMode.AutoHeight ? new Vector2(size.X, size.X / aspect) : new Vector2(size.Y * aspect, size.Y);
    }

    /// <summary>
    /// Accepts missing or destroyed objects, so scene references may be left empty. The ActiveSelf
    /// test makes the repeated calls from Paint do nothing when the state already matches.
    /// </summary>
    static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Alive(o) && o.ActiveSelf != active) o.SetActive(active);
    }

    static void SetActive(Component? c, bool active)
    {
        if (Alive(c)) SetActive(c.SceneObject, active);
    }
}
