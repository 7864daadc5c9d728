using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// The share sheet's toast: what was saved or copied, where, and an "Open folder" button, at the
/// bottom of the window for <see cref="ToastSeconds"/>. A press elsewhere on it closes it.
/// </summary>
public sealed class ShareToastView : ServiceView<ShareToastView>
{
    public const float ToastSeconds = 6f;
    const int ToastOrder = ServiceStyle.BannerOrder - 100;

    SceneObject toastCanvas = null!;
    TextLabel title = null!;
    TextLabel body = null!;
    SceneObject openButton = null!;
    TextLabel openCaption = null!;
    string? folder;
    float shownFor;

    /// <summary>The toast's title while it shows, else null.</summary>
    public static string? ShowingTitle => OpenView?.title.Text;

    /// <summary>The path or link on the toast while it shows, else null.</summary>
    public static string? ShowingText => OpenView?.body.Text;

    internal static ShareToastView Ensure(Runtime rt) => Ensure(rt, "ShareToast");

    protected override SceneObject Face => toastCanvas;

    protected override void Build(Runtime rt)
    {
        toastCanvas = rt.Create("ShareToastCanvas", SceneObject.Transform);
        toastCanvas.AddComponent<Canvas>().SortOrder = ToastOrder;
        var panel = ServiceStyle.Kit.Box(toastCanvas.Transform, "Toast", SpriteId.RoundedRect, ServiceStyle.Palette.Panel, 36f);
        panel.RaycastTarget = true;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 330f), new Vector2(0.5f, 0f));
        panel.SceneObject.AddComponent<Button>().onClick.AddListener(Hide);
        var p = panel.SceneObject.Transform;
        title = ServiceStyle.Kit.Label(p, "Title", "", 48f, ServiceStyle.Gold, bold: true, alignment: TextAlignment.Left);
        title.WordWrap = false;
        title.ShrinkToFit = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(920f, 66f), new Vector2(0f, 1f));
        body = ServiceStyle.Kit.Label(p, "Path", "", 32f, ServiceStyle.Ink, alignment: TextAlignment.TopLeft);
        body.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -96f), new Vector2(920f, 110f), new Vector2(0f, 1f));
        var open = ServiceStyle.Kit.Button(p, "openFolderBtn", "", ServiceStyle.Primary, OpenFolder, out openCaption);
        open.SceneObject.GetComponent<Image>()!.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-36f, 30f), new Vector2(420f, 100f), new Vector2(1f, 0f));
        openButton = open.SceneObject;
        // A toast floats over whatever screen is up: its button takes the pointer there, not the focus ring.
        open.AlwaysReachable = true;
        open.Focusable = false;
        toastCanvas.SetActive(false);
    }

    internal void Show(string caption, string text, string? folderToOpen)
    {
        title.Text = caption;
        openCaption.Text = Localiser.Get(ServiceLabels.OpenFolder);
        body.Text = text;
        folder = folderToOpen;
        openButton.SetActive(folderToOpen is not null);
        shownFor = 0f;
        toastCanvas.SetActive(true);
    }

    protected override void Update()
    {
        if (!toastCanvas.ActiveSelf) return;
        shownFor += UnscaledDeltaTime;
        if (shownFor >= ToastSeconds) Hide();
    }

    void OpenFolder()
    {
        if (folder is null || ShareServices.OpenFolder(folder)) return;
        // Nothing here shows folders: the path is said, and put where it can be pasted.
        ShareServices.CopyToClipboard(folder);
        Show(Localiser.Get(ServiceLabels.NoFileManager), folder, null);
    }

    void Hide() => toastCanvas.SetActive(false);
}
