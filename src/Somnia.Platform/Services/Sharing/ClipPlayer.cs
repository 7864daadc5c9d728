using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// Plays a recorded clip in the image on its object, at the clip's own rate, after a start delay,
/// looping if asked. On play its rectangle takes the clip's proportions as the scale mode says.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public ScaleMode scaleMode = ScaleMode.AutoHeight;

    Image? image;
    Texture2D? texture;
    RecordedClip? clip;
    float delay, elapsed;
    bool loop;
    int shown = -1;

    public RecordedClip? Clip => clip;
    public bool IsPlaying => clip is not null;

    /// <summary>The frame on show, or -1 before the first one (during the start delay).</summary>
    public int CurrentFrame => shown;

    public void Play(RecordedClip clip, float startDelay, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Stop();
        if (clip.IsDisposed || clip.FrameCount == 0) return;
        this.clip = clip;
        this.loop = loop;
        delay = System.Math.Max(0f, startDelay);
        elapsed = 0f;
        image = SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        if (texture is null || texture.Width != clip.Width || texture.Height != clip.Height)
            texture = new Texture2D("ClipFrame", clip.Width, clip.Height) { Repeat = false };
        FitRect();
        // The first frame stands still through the start delay.
        ShowFrame(0);
        shown = -1;
        image.Texture = texture;
    }

    public void Stop()
    {
        clip = null;
        shown = -1;
    }

    void FitRect()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || clip is null) return;
        var size = rect.sizeDelta;
        float aspect = clip.Width / (float)clip.Height;
        rect.sizeDelta = scaleMode == ScaleMode.AutoHeight
            ? new System.Numerics.Vector2(size.X, size.X / aspect)
            : new System.Numerics.Vector2(size.Y * aspect, size.Y);
    }

    protected override void Update()
    {
        if (clip is null) return;
        if (clip.IsDisposed) { Stop(); return; }
        elapsed += UnscaledDeltaTime;
        if (elapsed < delay) return;
        int frame = (int)((elapsed - delay) * clip.FramesPerSecond);
        frame = loop ? frame % clip.FrameCount : System.Math.Min(frame, clip.FrameCount - 1);
        if (frame != shown) ShowFrame(frame);
        if (!loop && frame == clip.FrameCount - 1) clip = null;
    }

    void ShowFrame(int index)
    {
        if (clip is null || texture is null) return;
        var src = clip.Frames[index];
        var px = texture.Pixels;
        int w = clip.Width, h = clip.Height;
        // Clip rows run from the top, texture rows from the bottom.
        for (int y = 0; y < h; y++)
        {
            int s = (h - 1 - y) * w * 3, d = y * w;
            for (int x = 0; x < w; x++, s += 3)
                px[d + x] = Color.FromBytes(src[s], src[s + 1], src[s + 2]);
        }
        texture.Apply();
        shown = index;
    }
}
