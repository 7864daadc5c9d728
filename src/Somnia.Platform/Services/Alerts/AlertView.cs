using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>
/// Draws the open native alert as a modal dialog: a dimmed backdrop that takes every press, a panel
/// with the title, the message and the buttons. Lives on one canvas kept across scene loads, created
/// the first time an alert is shown; hidden while no alert is open.
/// </summary>
public sealed class AlertView : ServiceView<AlertView>
{
    const float PopSeconds = 0.18f;

    Image panel = null!;
    TextLabel title = null!;
    TextLabel message = null!;
    readonly Button[] buttons = new Button[2];
    readonly TextLabel[] captions = new TextLabel[2];
    float shownFor;

    /// <summary>The buttons of the dialog on screen, first button first; for automation and tests.</summary>
    internal static Button? ButtonFor(int index) =>
        Current is { } view && index >= 0 && index < 2 && view.buttons[index].SceneObject.ActiveSelf ? view.buttons[index] : null;

    // The focus starts on the last button, the one the back key gives ("No", "Later", "OK"): a Space
    // or Enter still meant for play answers "No" to "Exit Game", not "Yes".
    private protected override ServiceScreen MakeScreen() => new("dialog", SceneObject, UiLayer.Dialog, LastButton, AnswerLast);

    Selectable? LastButton() => buttons[1].SceneObject.ActiveSelf ? buttons[1] : buttons[0];

    // The back key answers with the last button: "No", "Later", "OK".
    static void AnswerLast()
    {
        if (NativeAlerts.Current is { } alert) NativeAlerts.Answer(alert.Buttons.Count - 1);
    }

    internal static void Present(Runtime rt, NativeAlert? alert)
    {
        if (alert is null)
        {
            Of(rt)?.SceneObject.SetActive(false);
            return;
        }
        Ensure(rt, "NativeAlerts", ServiceStyle.AlertOrder).Show(alert);
    }

    protected override void Build(Runtime rt)
    {
        var root = SceneObject.Transform;
        ServiceStyle.Kit.Blocker(root, "Backdrop", ServiceStyle.Palette.Backdrop);
        panel = ServiceStyle.Kit.Panel(root, "Panel");
        UiKit.Place(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 720f));
        var p = panel.SceneObject.Transform;

        title = ServiceStyle.Kit.Label(p, "Title", "", 64f, ServiceStyle.Gold, bold: true);
        UiKit.Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(800f, 110f));
        message = ServiceStyle.Kit.Label(p, "Message", "", 46f, ServiceStyle.Ink);
        UiKit.Place(message, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 300f));

        for (int i = 0; i < 2; i++)
        {
            int index = i;
            buttons[i] = ServiceStyle.Kit.Button(p, "Button" + i, "", i == 0 ? ServiceStyle.Primary : ServiceStyle.Secondary, () => NativeAlerts.Answer(index), out captions[i]);
        }
    }

    void Show(NativeAlert alert)
    {
        title.Text = alert.Title;
        message.Text = alert.Message;
        int n = alert.Buttons.Count;
        for (int i = 0; i < 2; i++)
        {
            bool used = i < n;
            buttons[i].SceneObject.SetActive(used);
            if (!used) continue;
            captions[i].Text = alert.Buttons[i];
            var g = buttons[i].GetComponent<Image>()!;
            if (n == 1) UiKit.Place(g, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(560f, 140f));
            else UiKit.Place(g, new Vector2(0.5f, 0f), new Vector2(i == 0 ? -205f : 205f, 70f), new Vector2(370f, 140f));
            g.RectTransform.pivot = new Vector2(0.5f, 0f);
        }
        shownFor = 0f;
        panel.SceneObject.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (shownFor >= PopSeconds) return;
        shownFor += UnscaledDeltaTime;
        float s = 0.9f + 0.1f * UiKit.EaseOut(shownFor / PopSeconds);
        panel.SceneObject.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
