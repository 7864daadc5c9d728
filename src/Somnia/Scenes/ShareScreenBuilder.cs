/*
 * Builds the share canvas in one pass and wires it up in both directions: the buttons call the
 * ShareUIController or the UIManager, and those two receive references to the finished objects.
 * Build switches the canvas object off first, adds the pieces from back to front, puts the
 * controller on partway through because the buttons below it need its methods, and fills in the
 * controller's fields at the end. FormatButton makes the two halves of the format switch.
 * AddShareButton is a separate call that puts the opening button on another panel and goes through
 * the same UIManager. The class keeps no state of its own.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.UI;
using static Somnia.Engine.UI.UiKit;
using static Somnia.UI.UiStyle;

namespace Somnia.Scenes;

/// <summary>
/// Lays out the share screen of "Main" over the game-over screen: the preview frame with the picture
/// and the clip player, the format switch, the share button, the status bar with its progress, the
/// hosting service's logo, the close button and the modal that blocks presses during work. Built
/// inactive: the controller wakes when the screen first shows, with its references set.
/// </summary>
public static class ShareScreenBuilder
{
    /// <summary>
    /// Order given to the canvas. It has to stay above the game-over screen's order, or the preview
    /// would be covered by what it should hide.
    /// </summary>
    public const int ShareOrder = 15;

    /// <summary>
    /// Returns the controller, but also stores the screen and the controller on the UIManager, so a
    /// second call would replace the references from the first.
    /// </summary>
    public static ShareUIController Build(Runtime rt, UIManager ui)
    {
        var canvas = Kit.Canvas(rt, "shareUI", ShareOrder);
        var screen = canvas.SceneObject;
        // This must come before the AddComponent call below: on an active object the controller
        // could wake while its fields are still null.
        screen.SetActive(false);
        var root = canvas.Transform;

        // Nearly opaque: the game-over screen's buttons must not show through the preview.
        var backdrop = Kit.Box(root, "backdrop", SpriteId.Rect, new Engine.Math.Color(0.05f, 0.04f, 0.14f, 0.94f));
        backdrop.RectTransform.Stretch();
        // The backdrop takes presses that miss the controls, so they don't reach the buttons of
        // the screen underneath.
        backdrop.RaycastTarget = true;

        var title = Localised(root, "title", LabelKeys.Share, 84f, Moon, bold: true, upperCase: true);
        Place(title, Top, new Vector2(0f, -120f), new Vector2(900f, 120f), Center);

        var frame = Kit.Group(root, "container");
        frame.Place(Center, new Vector2(0f, 90f), new Vector2(620f, 1100f));
        var frameRim = Kit.Box(frame.Transform, "frame", SpriteId.RoundedRect, PanelEdge, 18f);
        // Negative insets push the rim 12 units past the container on each side, 644 by 1124 round
        // a 620 by 1100 preview. As the first child it lies behind the picture, so just the border
        // shows.
        frameRim.RectTransform.Stretch(-12f, -12f, -12f, -12f);

        // Also handed to the controller as placeholderColor, so the boxes start in the same colour
        // the controller knows as empty.
        var placeholder = new Engine.Math.Color(0.22f, 0.20f, 0.38f);
        var picture = Kit.Box(frame.Transform, "staticImage", SpriteId.Rect, placeholder);
        picture.RectTransform.Place(Center, Vector2.Zero, new Vector2(620f, 1100f));
        // Same centre and size as the picture, so changing the format doesn't move the preview. As
        // the later sibling it covers the picture when both are active.
        var player = Kit.Box(frame.Transform, "clipPlayer", SpriteId.Rect, placeholder);
        player.RectTransform.Place(Center, Vector2.Zero, new Vector2(620f, 1100f));
        var noImage = Localised(frame.Transform, "noImageMsg", LabelKeys.NoPicture, 44f, SoftInk);
        Place(noImage, Center, Vector2.Zero, new Vector2(600f, 100f));
        var noClip = Localised(frame.Transform, "noClipMsg", LabelKeys.NothingRecorded, 44f, SoftInk);
        Place(noClip, Center, Vector2.Zero, new Vector2(600f, 100f));
        noImage.SceneObject.SetActive(false);
        noClip.SceneObject.SetActive(false);

        // Added before the buttons because their handlers are bound to this instance. Its fields
        // stay unset until the block at the end, which is harmless only while the screen is
        // inactive.
        var c = screen.AddComponent<ShareUIController>();

        var toolbar = Kit.Group(root, "toolbar");
        toolbar.Place(Bottom, new Vector2(0f, 150f), new Vector2(960f, 170f), Center);
        var switcher = Kit.Button(toolbar.Transform, "switchFormatBtn", Dusk, c.SwitchFormat, 60f);
        Place(switcher, Left, new Vector2(0f, 0f), new Vector2(440f, 150f), Left);
        // The keys go to the two formats; the frame round them is for the pointer alone.
        switcher.Focusable = false;
        // ImageType is read at the press, not now. Pressing GIF while PNG is current switches
        // once; pressing it again does nothing, so a repeated press can't flip the format back.
        var gif = FormatButton(switcher.Transform, "gifButton", "GIF", Left, () => { if (c.ImageType != ImageFormat.GIF) c.SwitchFormat(); });
        var png = FormatButton(switcher.Transform, "pngButton", "PNG", Right, () => { if (c.ImageType != ImageFormat.PNG) c.SwitchFormat(); });
        var share = Kit.Button(toolbar.Transform, "shareBtn", Mint, c.Share, 60f);
        // The switch takes 440 units from the left and this button 480 from the right of the
        // 960-unit toolbar, which leaves a gap of 40.
        Place(share, Right, new Vector2(0f, 0f), new Vector2(480f, 150f), Right);
        var shareIcon = Kit.Box(share.Transform, "icon", Icons.Share, Ink);
        Place(shareIcon, Left, new Vector2(46f, 0f), new Vector2(84f, 84f), Left);
        shareIcon.PreserveAspect = true;
        var shareText = Localised(share.Transform, "caption", LabelKeys.Share, 60f, Ink, bold: true, alignment: TextAlignment.Left, upperCase: true);
        Place(shareText, Left, new Vector2(160f, 0f), new Vector2(300f, 110f), Left);
        MainScreensBuilder.Fitted(shareText);

        var status = Kit.Group(root, "statusbar");
        // Same place and size as the toolbar, so one can stand in for the other without the layout
        // moving. Change both together.
        status.Place(Bottom, new Vector2(0f, 150f), new Vector2(960f, 170f), Center);
        var statusText = Kit.Label(status.Transform, "statusText", "", 50f, Ink, bold: true);
        Place(statusText, Top, new Vector2(0f, 0f), new Vector2(960f, 80f), Top);
        var track = Kit.Box(status.Transform, "progressTrack", SpriteId.RoundedRect, Dusk, 24f);
        Place(track, Bottom, new Vector2(0f, 10f), new Vector2(900f, 52f), Bottom);
        var bar = Kit.Box(track.Transform, "progressBar", SpriteId.RoundedRect, Gold, 24f);
        // An inset of 6 keeps the track visible as a rim: the bar is 888 by 40 inside 900 by 52.
        // Progress is shown through FillAmount, not by resizing.
        bar.RectTransform.Stretch(6f, 6f, 6f, 6f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        status.SceneObject.SetActive(false);

        var logo = Kit.Label(root, "giphyLogo", "POWERED BY GIPHY", 34f, SoftInk, bold: true);
        Place(logo, Bottom, new Vector2(0f, 40f), new Vector2(700f, 60f), Center);

        var close = Kit.IconButton(root, "hideShareUIBtn", Icons.Close, Rose, ui.HideShareUI, 40f);
        Place(close, TopRight, new Vector2(-70f, -110f), new Vector2(130f, 130f), Center);

        // Last, so it lies over everything and takes every press while a GIF is made or sent.
        var modal = Kit.Box(root, "modal", SpriteId.Rect, new Engine.Math.Color(0f, 0f, 0f, 0.25f));
        modal.RectTransform.Stretch();
        modal.RaycastTarget = true;
        modal.SceneObject.SetActive(false);

        // Hand over every reference before the screen is first shown; a new field on the
        // controller needs its line here too.
        c.container = frame.SceneObject;
        c.modal = modal.SceneObject;
        c.staticImage = picture;
        c.noImageMsg = noImage.SceneObject;
        c.clipPlayer = player.SceneObject;
        c.noClipMsg = noClip.SceneObject;
        c.toolbar = toolbar.SceneObject;
        c.statusbar = status.SceneObject;
        c.statusText = statusText;
        c.progressBar = bar;
        c.gifButton = gif;
        c.pngButton = png;
        c.giphyLogo = logo.SceneObject;
        c.buttonEnableColor = Moon;
        // The same colour FormatButton starts with. Change both together, or an unpainted button
        // will differ from one the controller has turned off.
        c.buttonDisableColor = new Engine.Math.Color(0.64f, 0.62f, 0.76f);
        c.placeholderColor = placeholder;

        ui.shareUI = screen;
        ui.shareUIController = c;
        return c;
    }

    static Button FormatButton(Transform parent, string name, string caption, Vector2 side, Action onClick)
    {
        // Off until the controller paints the chosen format on.
        var b = Kit.Button(parent, name, new Engine.Math.Color(0.64f, 0.62f, 0.76f), onClick, 50f);
        // The side serves as both anchor and pivot, and the sign of the offset follows it, so each
        // button sits 10 units in from its own edge. In the 440-unit switch they cover 10 to 215
        // and 225 to 430, with 10 between them.
        Place(b, side, new Vector2(side.X < 0.5f ? 10f : -10f, 0f), new Vector2(205f, 130f), side);
        var label = Kit.Label(b.Transform, "caption", caption, 56f, new Engine.Math.Color(0.16f, 0.12f, 0.32f), bold: true);
        label.Effect = TextEffect.None;
        label.RectTransform.Stretch();
        return b;
    }

    /// <summary>The game-over panel's button that opens the share screen.</summary>
    public static void AddShareButton(Transform panel, UIManager ui)
    {
        // Pass the same UIManager that Build was given, since that is the one holding the screen
        // to open.
        var b = Kit.IconButton(panel, "showShareUIBtn", Icons.Share, Lilac, ui.ShowShareUI, 40f);
        Place(b, TopRight, new Vector2(-40f, -40f), new Vector2(140f, 140f), TopRight);
    }
}
