using System.Collections;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.World;

namespace Somnia.Services;

/// <summary>
/// Keeps what a lost game can share: a recording of the main camera's picture while a game runs,
/// stopped shortly after the game is lost, and a still picture of the camera's view (without the
/// UI) at the fall. Also holds the sharing settings. Survives scene loads.
/// </summary>
public sealed class ScreenshotSharer : Behaviour
{
    static readonly InstanceSlot<ScreenshotSharer> instance = new();

    public static ScreenshotSharer? Instance => instance.Current;

    public bool disableSharing;
    public SharedImageType sharedImageFormat = SharedImageType.Both;
    public const string DefaultShareMessage = "Awesome! I've just scored [score] in [AppName]! [#AppName]";

    public string shareMessage = DefaultShareMessage;
    public string gifFilename = "animated_screenshot";
    public string pngFilename = "screenshot";
    public bool gifAutoHeight = true;
    public int gifWidth = 320;
    public int gifHeight = 480;
    public int gifFps = 15;
    public float gifLength = 3f;
    public int gifLoop;
    public int gifQuality = 80;
    public ThreadPriority gifThreadPriority = ThreadPriority.BelowNormal;

    /// <summary>Account name for uploads; set from configuration, never in code.</summary>
    public string? giphyUsername;

    /// <summary>API key for uploads; set from configuration, never in code.</summary>
    public string? giphyApiKey;

    public string giphyUploadTags = "game,fun,night";

    static readonly WaitSeconds waitStop = new(0.5f);

    // A picture the host has not delivered within this many frames is given up.
    const int CaptureFrameBudget = 30;

    ScreenRecorder? recorder;
    bool isStop;
    CaptureRequest? still;

    /// <summary>The still picture of the last fall; created at the first capture and overwritten by each one.</summary>
    public Texture2D? CapturedScreenshot { get; private set; }

    /// <summary>The last recording.</summary>
    public RecordedClip? RecordedClip { get; private set; }

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
    }

    protected override void OnEnable()
    {
        GameManager.NewGameEvent += GameManager_GameStateChanged;
        PlayerController.PlayerFall += PlayerController_PlayerDied;
    }

    protected override void OnDisable()
    {
        GameManager.NewGameEvent -= GameManager_GameStateChanged;
        PlayerController.PlayerFall -= PlayerController_PlayerDied;
    }

    protected override void OnDestroy()
    {
        RecordedClip?.Dispose();
        RecordedClip = null;
    }

    bool SharingOn => PremiumFeaturesManager.IsEnabled && !disableSharing;

    public void GameManager_GameStateChanged(GameEvent newState)
    {
        switch (newState)
        {
            case GameEvent.Start:
            case GameEvent.Resumed:
                if (SharingOn && sharedImageFormat is SharedImageType.GIF or SharedImageType.Both) StartRecording();
                break;
            case GameEvent.PreGameOver:
            case GameEvent.GameOver:
                StartRoutine(CRStopRecord());
                break;
        }
    }

    public void PlayerController_PlayerDied()
    {
        if (SharingOn && sharedImageFormat is SharedImageType.PNG or SharedImageType.Both) StartRoutine(CRCaptureScreenshot());
    }

    void StartRecording()
    {
        RecordedClip?.Dispose();
        RecordedClip = null;
        var camera = Camera.Main;
        if (camera is null) return;
        recorder = camera.SceneObject.GetComponent<ScreenRecorder>();
        if (recorder is null)
        {
            recorder = camera.SceneObject.AddComponent<ScreenRecorder>();
            recorder.Setup(gifAutoHeight, gifWidth, gifHeight, gifFps, (int)MathF.Round(gifLength, MidpointRounding.AwayFromZero));
        }
        recorder.Record();
        isStop = false;
    }

    public IEnumerator CRStopRecord()
    {
        yield return waitStop;
        if (isStop || !Alive(recorder)) yield break;
        RecordedClip = recorder.Stop();
        isStop = true;
    }

    public IEnumerator CRCaptureScreenshot()
    {
        yield return WaitEndOfFrame.Instance;
        var capture = Runtime.Rendering.Capture;
        int w = Runtime.Device.ScreenWidth, h = Runtime.Device.ScreenHeight;
        // Nothing is drawn without a window, so there is no picture to take.
        if (capture is null || w <= 0 || h <= 0) yield break;
        if (still is null || still.Width != w || still.Height != h) still = new CaptureRequest(w, h);
        if (still.Status == CaptureStatus.Pending) yield break;
        capture.Request(still);
        for (int i = 0; i < CaptureFrameBudget && still.Status == CaptureStatus.Pending; i++) yield return null;
        if (still.Status != CaptureStatus.Done) yield break;
        if (CapturedScreenshot is null || CapturedScreenshot.Width != w || CapturedScreenshot.Height != h)
            CapturedScreenshot = new Texture2D("CapturedScreenshot", w, h) { Repeat = false };
        Fill(CapturedScreenshot, still.Rgb);
        Runtime.Trace.Event("ScreenshotCaptured", $"{w}x{h}");
    }

    // Capture rows run from the top, texture rows from the bottom.
    static void Fill(Texture2D texture, byte[] rgb)
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int s = (h - 1 - y) * w * 3, d = y * w;
            for (int x = 0; x < w; x++, s += 3) px[d + x] = Color.FromBytes(rgb[s], rgb[s + 1], rgb[s + 2]);
        }
        texture.Apply();
    }
}
