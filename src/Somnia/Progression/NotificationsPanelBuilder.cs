/*
 * Lays out a control screen for local notifications from the top down and ties it to an existing
 * script. Build stacks full-width buttons through Row and fits the ID field and its cancel button
 * side by side into one row of the same stack. A running y offset passes from row to row, so the
 * list below starts where the buttons end. The script receives the field and the list last, and
 * the panel is returned hidden.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.UI;

namespace Somnia.Progression;

/// <summary>
/// A test panel for the local notifications: the controls of <see cref="NotificationsLocal"/> and the
/// list of pending ones. The script itself lives on an object of its own that stays active, so the
/// gift notification is scheduled whether or not the panel is open.
/// </summary>
public static class NotificationsPanelBuilder
{
    /// <summary>Builds the panel under <paramref name="parent"/>, wires it to <paramref name="script"/> and leaves it inactive.</summary>
    public static SceneObject Build(Transform parent, NotificationsLocal script)
    {
        // Checked before the first object is made, so a null argument leaves no half-built panel
        // under the parent.
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(script);
        var panel = UiStyle.Kit.Panel(parent, "NotificationsPanel");
        panel.RectTransform.Stretch(60f, 120f, 60f, 120f);
        var root = panel.SceneObject;

        var heading = UiStyle.Kit.Label(root.Transform, "Title", "Local Notifications", 64f, bold: true);
        UiKit.Place(heading, UiKit.Top, new Vector2(0f, -50f), new Vector2(900f, 90f), new Vector2(0.5f, 1f));

        // The top edge of the next row, negative because it counts down from the panel's top. Rows
        // are 110 high and 140 apart, which leaves gaps of 30: -170, -310, -450 and so on.
        float y = -170f;
        Row(root.Transform, "InitButton", "Init", script.Init, ref y);
        Row(root.Transform, "RepeatButton", "Schedule Repeat", script.ScheduleRepeatLocalNotification, ref y);

        var field = UiStyle.Kit.Box(root.Transform, "IdInputField", SpriteId.RoundedRect, UiStyle.Bar, 24f);
        field.RaycastTarget = true;
        UiKit.Place(field, UiKit.Top, new Vector2(-170f, y), new Vector2(520f, 110f), new Vector2(0.5f, 1f));
        var input = field.SceneObject.AddComponent<InputField>();
        input.textLabel = UiStyle.Kit.Label(field.Transform, "Text", "", 44f);
        input.textLabel.RectTransform.Stretch(20f, 0f, 20f, 0f);
        input.placeholderLabel = UiStyle.Kit.Label(field.Transform, "Placeholder", "", 44f, UiStyle.SoftInk);
        input.placeholderLabel.RectTransform.Stretch(20f, 0f, 20f, 0f);
        input.Placeholder = "Notification ID";
        var cancel = UiStyle.Kit.Button(root.Transform, "CancelButton", UiStyle.Rose, script.CancelPendingLocalNotification);
        UiKit.Place(cancel, UiKit.Top, new Vector2(290f, y), new Vector2(360f, 110f), new Vector2(0.5f, 1f));
        UiStyle.Kit.Label(cancel.Transform, "Label", "Cancel ID", 44f, bold: true).RectTransform.Stretch();
        // This row bypasses Row, so it must take the same step itself or the next button would
        // cover it.
        y -= 140f;

        Row(root.Transform, "CancelAllButton", "Cancel All Pending", script.CancelAllPendingLocalNotifications, ref y);
        Row(root.Transform, "ClearButton", "Clear Shown", script.RemoveAllDeliveredNotifications, ref y);
        Row(root.Transform, "RefreshButton", "Refresh Pending List", script.UpdatePendingNotificationList, ref y);

        var list = UiStyle.Kit.Label(root.Transform, "PendingList", "", 34f, alignment: TextAlignment.TopLeft);
        list.WordWrap = true;
        // Six rows bring y to -1010, so the inset is 1030. The last button ends at 870 + 110 =
        // 980, 50 above the list.
        list.RectTransform.Stretch(50f, 50f, 50f, -y + 20f);

        script.idInputField = input;
        script.pendingNotificationList = list;
        root.SetActive(false);
        return root;
    }

    static void Row(Transform parent, string name, string caption, Action onClick, ref float y)
    {
        var button = UiStyle.Kit.Button(parent, name, UiStyle.Lilac, onClick);
        UiKit.Place(button, UiKit.Top, new Vector2(0f, y), new Vector2(880f, 110f), new Vector2(0.5f, 1f));
        UiStyle.Kit.Label(button.Transform, "Label", caption, 44f, bold: true).RectTransform.Stretch();
        y -= 140f;
    }
}
