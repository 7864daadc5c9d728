/*
 * Builds the interface of "Main" once per scene load and wires it to a UIManager, which holds the
 * references and receives the button presses. Build creates the controller first, then a canvas
 * for the main, pause, settings, language and about screens, with small helpers for repeated rows
 * and buttons. Sort orders decide which canvas lies on top; within a canvas, later children cover
 * earlier ones, so creation order matters there. The main canvas stays active, and the other four
 * are switched off once they are filled. Some controls, such as the volume sliders, the quality
 * button and the language rows, work through components of their own instead of the controller.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Scenes;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Platform.Effects;
using Somnia.Platform.Localisation;
using Somnia.Presentation;
using Somnia.Progression;
using Somnia.Services;
using Somnia.UI;
using static Somnia.Engine.UI.UiKit;
using static Somnia.UI.UiStyle;

namespace Somnia.Scenes;

/// <summary>
/// Lays out the screens of "Main" on the portrait reference canvas (1080 x 1920, origin bottom-left):
/// title, HUD, continue offer, game-over screen, settings and language screens, with the screen
/// controller that switches them and the camera-effects switch. Every button is named after the
/// controller field that holds it, or after the operation it calls.
/// </summary>
public static class MainScreensBuilder
{
    /// <summary>Sort orders: the game's screens stay below the services' overlays.</summary>
    public const int MainOrder = 10, PauseOrder = 15, SettingsOrder = 20, AboutOrder = 25, LanguageOrder = 30;

    /// <summary>Builds the screens, hands the controller to <paramref name="gameManager"/> and returns it.</summary>
    public static UIManager Build(SceneBuilder scene, GameManager? gameManager)
    {
        var rt = scene.Runtime;
        var fx = scene.Create("FXManager");
        fx.AddComponent<FXManager>();
        fx.AddComponent<CamFXCheck>();
        // The switch needs the two effects on the main camera; a scene that has not given them gets them here.
        var camera = rt.FindWithTag("MainCamera");
        // MainScene creates the camera before it calls this builder. Without a tagged camera the
        // effects are left out and the rest is still built.
        if (camera is not null)
        {
            // Tested one by one, so a camera that already carries either effect does not get a
            // second copy.
            if (camera.GetComponent<TiltShiftEffect>() is null) camera.AddComponent<TiltShiftEffect>();
            if (camera.GetComponent<BloomEffect>() is null) camera.AddComponent<BloomEffect>();
        }

        var uiObject = scene.Create("UIManager");
        var ui = uiObject.AddComponent<UIManager>();
        ui.gameManager = gameManager;
        // The link runs both ways, and the game may be null: the screens are then built without
        // it, which is why later reads go through a null check.
        if (gameManager is not null) gameManager.uIManager = ui;

        // The controller must exist by now, because these methods fill its fields and bind buttons
        // to its operations.
        BuildMainCanvas(rt, ui);
        BuildPauseCanvas(rt, ui);
        BuildSettingsCanvas(rt, ui);
        BuildLanguageCanvas(rt, ui);
        BuildAboutCanvas(rt, ui);
        ShareScreenBuilder.Build(rt, ui);
        return ui;
    }

    // ---------------------------------------------------------------- main canvas

    static void BuildMainCanvas(Runtime rt, UIManager ui)
    {
        var canvas = Kit.Canvas(rt, "mainCanvas", MainOrder);
        var root = canvas.Transform;
        // Unlike the pause, settings, language and about canvases, this one is not switched off at
        // the end of its method.
        ui.mainCanvas = canvas.SceneObject;

        // Full-screen taps go first, so every real button drawn later sits on top of them.
        ui.tapToStart = TapPrompt(root, "tapToStart", LabelKeys.TapToStart, ui.StartGame);
        // Both prompts start the game through the same operation; they differ in wording and in
        // the field that shows or hides them.
        ui.tapToContinue = TapPrompt(root, "tapToContinue", LabelKeys.TapToContinue, ui.StartGame);

        // Added after the full-screen prompts and therefore drawn over them; it lets presses
        // through, so a tap on the title still starts the game.
        ui.title = Title(root);
        BuildHeader(root, ui);

        var score = Kit.Label(root, "score", "0", 220f, Ink, bold: true);
        // The box reaches from 260 to 520 below the top edge, which keeps it under the 200 high
        // header.
        Place(score, Top, new Vector2(0f, -390f), new Vector2(900f, 260f), Center);
        // White over pale beams: a soft shadow gives it an edge.
        score.Effect = TextEffect.Shadow;
        score.EffectColor = new Color(0.10f, 0.05f, 0.20f, 0.55f);
        score.EffectDistance = new Vector2(6f, -6f);
        ScreenAnimations.ScorePop(score.SceneObject);
        ui.score = score;

        // The first meetings' lessons, over the path, well before each kind of piece needs its tap.
        var hint = ui.SceneObject.AddComponent<FirstGameHint>();
        // Reads the walker once, at build time. The game must already have its playerController,
        // as MainScene arranges; setting it later would leave this reference null.
        hint.player = ui.gameManager?.playerController;
        // The two lines are 130 apart, exactly the height of their boxes, so both can be visible
        // without overlapping. Both start with the same text key.
        hint.hint = HintLine(root, "firstGameHint", 380f);
        hint.secondHint = HintLine(root, "secondGameHint", 250f);
        hint.game = ui.gameManager;

        // The two corner buttons mirror each other: centres 190 in from the side and 250 up, with
        // the sign of x turned for the right-hand corner.
        ui.characterSelectBtn = CornerButton(root, "characterSelectBtn", BottomLeft, new Vector2(190f, 250f), Icons.Shirt, Rose, LabelKeys.Characters, ui.SelectCharacter);
        ui.menuSettingsBtn = CornerButton(root, "menuSettingsBtn", BottomRight, new Vector2(-190f, 250f), Icons.Gear, Lilac, LabelKeys.Settings, ui.ShowSettingsUI);

        // From here on the order is the drawing order: the continue offer follows the panels and
        // video buttons because its dimmed backdrop has to cover them.
        BuildDailyRewardButton(root, ui);
        BuildGameOverPanel(root, ui);
        BuildCoinVideoButtons(root, ui);
        BuildContinueOffer(root, ui);

        // The gift presentation comes last, so only the coin shower is drawn over it.
        var gift = RewardUIBuilder.Build(root, MainOrder + 1);
        // Buttons of this scene carry the name of the field that holds them.
        if (gift.closeButton is not null) gift.closeButton.Name = nameof(RewardUIController.closeButton);
        // The controller keeps the scene object, not the component, so the whole presentation can
        // be switched as one.
        ui.rewardUI = gift.SceneObject;
        ui.coinSprite = RewardUIBuilder.BuildCoinSprite();
    }

    /// <summary>
    /// Makes one centred lesson line at the given height above the middle. The 1000 wide box leaves
    /// 40 on either side of the 1080 reference width, and longer translations shrink into it.
    /// </summary>
    static SceneObject HintLine(Transform root, string name, float y)
    {
        var text = Localised(root, name, LabelKeys.SwingHint, 70f, Moon, bold: true);
        Place(text, Center, new Vector2(0f, y), new Vector2(1000f, 130f));
        Fitted(text);
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Color(0.12f, 0.06f, 0.22f, 0.85f);
        text.EffectDistance = new Vector2(4f, 4f);
        return text.SceneObject;
    }

    /// <summary>
    /// Makes a screen-sized invisible button with a decorative prompt inside. Returns the button's
    /// object, so hiding it removes the tap area and the prompt together.
    /// </summary>
    static SceneObject TapPrompt(Transform root, string name, string key, Action onTap)
    {
        var tap = Kit.ScreenButton(root, name, onTap);
        // The whole screen is the tap; Space and Enter stand for it, not the focus ring.
        tap.Focusable = false;
        var prompt = Kit.Group(tap.Transform, "prompt");
        prompt.Place(Bottom, new Vector2(0f, 470f), new Vector2(900f, 260f), Center);
        var fade = prompt.SceneObject.AddComponent<CanvasGroup>();
        // The decoration must not catch presses, or a tap right on the words would miss the
        // full-screen button underneath.
        fade.BlocksRaycasts = false;
        // A finger's ripple: a dot in a ring.
        var ripple = Kit.Box(prompt.Transform, "ripple", SpriteId.Ring, Moon.WithAlpha(0.8f));
        // Ring and dot share the centre (0, 70). The ring is 110 wide and the dot 44, which leaves
        // a visible gap between them; move them together.
        Place(ripple, Center, new Vector2(0f, 70f), new Vector2(110f, 110f));
        var dot = Kit.Box(prompt.Transform, "dot", SpriteId.Circle, Moon);
        Place(dot, Center, new Vector2(0f, 70f), new Vector2(44f, 44f));
        // The ring pulses on its own as well as with the whole prompt, whose pulse is added
        // further down with the same 1.6. Changing one of the two alone puts them out of step.
        ScreenAnimations.Pulse(ripple.SceneObject, 1.6f, 0.2f, 0.35f);
        var text = Localised(prompt.Transform, "text", key, 80f, Ink, bold: true);
        // Wider than its 900 wide group on purpose: 1040 reaches 70 past the group on both sides
        // and still leaves 20 to each edge of the reference width.
        Place(text, Center, new Vector2(0f, -70f), new Vector2(1040f, 110f));
        Fitted(text);
        // A dark rim keeps the words legible over the sky; the pulse breathes, it does not fade out.
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Color(0.12f, 0.06f, 0.22f, 0.85f);
        text.EffectDistance = new Vector2(4f, 4f);
        ScreenAnimations.Pulse(prompt.SceneObject, 1.6f, 0.8f);
        return tap.SceneObject;
    }

    /// <summary>
    /// Builds the moon, the name and the drifting letters as one group, so they fade, move and hide
    /// together.
    /// </summary>
    static SceneObject Title(Transform root)
    {
        var title = Kit.Group(root, "title");
        // Used twice: to place the group and as the resting point of its animation. Keeping it in
        // one variable stops the title from jumping when the animation ends.
        var rest = new Vector2(0f, -700f);
        title.Place(Top, rest, new Vector2(960f, 520f), Center);
        var fade = title.SceneObject.AddComponent<CanvasGroup>();
        // The title lies over the tap-to-start button, so presses have to pass through it.
        fade.BlocksRaycasts = false;

        // Halo, glow and crescent share one centre and are created from back to front; in another
        // order the soft discs would cover the moon. Their sizes and alphas come from TitleMoon.
        var halo = Kit.Box(title.Transform, "moonHalo", SpriteId.Circle, Lilac.WithAlpha(TitleMoon.HaloAlpha));
        Place(halo, Center, new Vector2(0f, 150f), new Vector2(TitleMoon.HaloSize, TitleMoon.HaloSize));
        var glow = Kit.Box(title.Transform, "moonGlow", SpriteId.Circle, Lilac.WithAlpha(TitleMoon.GlowAlpha));
        Place(glow, Center, new Vector2(0f, 150f), new Vector2(TitleMoon.GlowSize, TitleMoon.GlowSize));
        var moon = Kit.Box(title.Transform, "moon", Icons.Crescent, Moon);
        Place(moon, Center, new Vector2(0f, 150f), new Vector2(TitleMoon.MoonSize, TitleMoon.MoonSize));

        // A plain label rather than a localised one, so the name stays the same in every language.
        var name = Kit.Label(title.Transform, "gameName", "SOMNIA", 190f, Ink, bold: true);
        Place(name, Center, new Vector2(0f, -60f), new Vector2(960f, 220f));
        name.EffectColor = new Engine.Math.Color(0.30f, 0.20f, 0.60f, 0.7f);
        var zs = Kit.Label(title.Transform, "sleepyZs", "z Z z", 74f, Lilac, bold: true);
        Place(zs, Center, new Vector2(300f, 230f), new Vector2(300f, 100f));
        ScreenAnimations.Pulse(zs.SceneObject, 2.4f, 0.35f, 0.12f);

        ScreenAnimations.Title(title.SceneObject, rest);
        return title.SceneObject;
    }

    /// <summary>
    /// Builds the strip with the best score, the leaderboard button and the coin balance. Across
    /// 1080 the pills cover 40 to 390 and 690 to 1040 and the button 475 to 605, which leaves 85
    /// between neighbours.
    /// </summary>
    static void BuildHeader(Transform root, UIManager ui)
    {
        var header = Kit.Group(root, "header");
        // Both anchors lie on the top edge and the pivot too, so the strip spans the full width
        // and hangs 200 down whatever the canvas width.
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.sizeDelta = new Vector2(0f, 200f);
        header.anchoredPosition = Vector2.Zero;
        ui.header = header.SceneObject;

        var bar = Kit.Box(header.Transform, "bar", SpriteId.Rect, Bar);
        bar.RectTransform.Stretch();

        var best = Pill(header.Transform, "bestPill", Left, new Vector2(40f, 0f));
        var star = Kit.Box(best.Transform, "icon", Icons.Star, Moon);
        Place(star, Left, new Vector2(24f, 0f), new Vector2(80f, 80f), Left);
        var bestCaption = Localised(best.Transform, "caption", LabelKeys.Best, 34f, SoftInk, alignment: TextAlignment.Left);
        // Caption and number both start at 120, past the star, which ends at 24 + 80 = 104. The
        // caption sits above the middle and the number below it.
        Place(bestCaption, Left, new Vector2(120f, 26f), new Vector2(220f, 46f), Left);
        var bestScore = Kit.Label(best.Transform, "bestScore", "0", 62f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(bestScore, Left, new Vector2(120f, -18f), new Vector2(220f, 74f), Left);
        ui.bestScore = bestScore;

        var purse = Pill(header.Transform, "goldPill", Right, new Vector2(-40f, 0f));
        var coin = Kit.Box(purse.Transform, "icon", Icons.Coin, Gold);
        Place(coin, Left, new Vector2(24f, 0f), new Vector2(84f, 84f), Left);
        var gold = Kit.Label(purse.Transform, "gold", "0", 66f, Gold, bold: true, alignment: TextAlignment.Right);
        Place(gold, Right, new Vector2(-30f, 0f), new Vector2(200f, 90f), Right);
        ui.gold = gold;

        var board = Kit.IconButton(header.Transform, "leaderboardBtn", Icons.Trophy, Lilac, ui.ShowLeaderboardUI, 30f);
        Place(board, Center, new Vector2(0f, -4f), new Vector2(130f, 130f));
        ui.leaderboardBtn = board.SceneObject;
    }

    /// <summary>
    /// The side serves as the anchor and as the pivot, so the offset is the distance from that
    /// edge: positive x moves a left pill inwards, negative x a right one.
    /// </summary>
    static Image Pill(Transform parent, string name, Vector2 side, Vector2 position)
    {
        var pill = Kit.Box(parent, name, SpriteId.RoundedRect, Dusk.WithAlpha(0.75f), 60f);
        Place(pill, side, position, new Vector2(350f, 124f), side);
        return pill;
    }

    /// <summary>
    /// A 210 square icon button, placed by its centre from the given corner, with a caption hanging
    /// below it.
    /// </summary>
    static SceneObject CornerButton(Transform root, string name, Vector2 corner, Vector2 position, SpriteId icon, Engine.Math.Color color, string captionKey, Action onClick)
    {
        var button = Kit.IconButton(root, name, icon, color, onClick, 46f);
        Place(button, corner, position, new Vector2(210f, 210f), Center);
        var caption = Localised(button.Transform, "caption", captionKey, 40f, Ink, bold: true);
        // Centred 44 below the button's lower edge and wider than the button: 360 reaches 75 past
        // it on both sides. With the centre 190 from the screen edge, that still leaves 10.
        Place(caption, Bottom, new Vector2(0f, -44f), new Vector2(360f, 60f), Center);
        return button.SceneObject;
    }

    static void BuildDailyRewardButton(Transform root, UIManager ui)
    {
        var button = Kit.Button(root, "dailyRewardBtn", Lilac, ui.GrabDailyReward, 70f);
        // Covers 555 to 705 below the top edge, just under the score, whose box ends at 520.
        Place(button, Top, new Vector2(0f, -630f), new Vector2(780f, 150f), Center);
        var gloss = Kit.Box(button.Transform, "dailyRewardBtnGloss", Icons.Sunburst, Moon.WithAlpha(0.45f));
        // Shares the gift's x centre of 90 and is created before it, so the rays turn behind the
        // box. At 180 they reach 15 past the 150 high button above and below.
        Place(gloss, Left, new Vector2(90f, 0f), new Vector2(180f, 180f), Center);
        ScreenAnimations.Pulse(gloss.SceneObject, 3f, 0.5f, 0.15f, 360f);
        var gift = Kit.Box(button.Transform, "icon", Icons.Gift, Moon);
        Place(gift, Left, new Vector2(90f, 4f), new Vector2(120f, 120f), Center);
        gift.PreserveAspect = true;
        // Starts empty and is not localised here; the text comes through the controller's
        // reference, stored below. Fitted keeps whatever is written there on one line.
        var caption = Kit.Label(button.Transform, "dailyRewardBtnText", "", 50f, Ink, bold: true);
        Fitted(caption);
        Place(caption, Left, new Vector2(180f, 0f), new Vector2(570f, 120f), Left);
        ScreenAnimations.Attention(button.SceneObject, withDeactivate: true, sway: 2.5f);
        ui.dailyRewardBtn = button.SceneObject;
        ui.dailyRewardBtnGloss = gloss.SceneObject;
        ui.dailyRewardBtnText = caption;
    }

    /// <summary>
    /// Fills the panel shown after a lost game. The parts are children of the panel, so menuButtons
    /// hides them together, while the new-best line and the coin count have fields of their own and
    /// can be switched separately.
    /// </summary>
    static void BuildGameOverPanel(Transform root, UIManager ui)
    {
        var panel = Kit.Panel(root, "menuButtons");
        Place(panel, Center, new Vector2(0f, -170f), new Vector2(920f, 680f));
        ui.menuButtons = panel.SceneObject;

        var caption = Localised(panel.Transform, "caption", LabelKeys.GameOver, 86f, Moon, bold: true);
        // Clear of the share button in the top-right corner, in every language.
        Fitted(caption);
        Place(caption, Top, new Vector2(0f, -95f), new Vector2(520f, 120f), Center);

        var best = Localised(panel.Transform, "newBest", LabelKeys.NewBest, 54f, Gold, bold: true);
        Fitted(best);
        Place(best, Top, new Vector2(0f, -178f), new Vector2(600f, 64f), Center);
        ScreenAnimations.Pulse(best.SceneObject, 1.2f, 0.9f);
        ui.newBest = best.SceneObject;

        // Icon and number sit in a group of their own so that the bounce moves them as one and the
        // controller can hide both at once.
        var coins = Kit.Group(panel.Transform, "collectedCoinsObj");
        coins.Place(Center, new Vector2(0f, 40f), new Vector2(560f, 170f));
        var icon = Kit.Box(coins.Transform, "icon", Icons.Coin, Gold);
        Place(icon, Left, new Vector2(60f, 0f), new Vector2(130f, 130f), Left);
        var count = Kit.Label(coins.Transform, "coinsCollectedText", "0", 120f, Gold, bold: true, alignment: TextAlignment.Left);
        Place(count, Left, new Vector2(220f, 0f), new Vector2(330f, 160f), Left);
        ScreenAnimations.Bounce(coins.SceneObject, "Animate");
        ui.collectedCoinsObj = coins.SceneObject;
        ui.coinsCollectedText = count;

        var restart = Kit.Button(panel.Transform, "restartGameBtn", Mint, ui.RestartGame, 60f);
        ui.restartGameBtn = restart.SceneObject;
        // Restart and store share a line: around the panel's middle the first covers -370 to 210
        // and the second 235 to 405, a gap of 25. Widening one means moving the other.
        Place(restart, Bottom, new Vector2(-80f, 140f), new Vector2(580f, 170f), Center);
        var restartIcon = Kit.Box(restart.Transform, "icon", Icons.Restart, Ink);
        Place(restartIcon, Left, new Vector2(50f, 0f), new Vector2(96f, 96f), Left);
        var restartText = Localised(restart.Transform, "caption", LabelKeys.Restart, 64f, Ink, bold: true);
        Place(restartText, Left, new Vector2(160f, 0f), new Vector2(400f, 120f), Left);

        var store = Kit.IconButton(panel.Transform, "selectCharacterBtn", Icons.Shirt, Rose, ui.SelectCharacter, 40f);
        Place(store, Bottom, new Vector2(320f, 140f), new Vector2(170f, 170f), Center);
        // A second way into the store, beside the corner button. It has its own field, so the two
        // can be shown at different times.
        ui.menuCharacterBtn = store.SceneObject;

        // The share button goes into the top-right corner, which is why the caption above is held
        // to a width of 520.
        ShareScreenBuilder.AddShareButton(panel.Transform, ui);
    }

    /// <summary>
    /// Places the two reward buttons side by side: with centres at -238 and 238 and a width of 440,
    /// a gap of 36 stays in the middle.
    /// </summary>
    static void BuildCoinVideoButtons(Transform root, UIManager ui)
    {
        var coins = VideoButton(root, "watchForCoinsBtn", new Vector2(-238f, 300f), Lilac, LabelKeys.FreeCoins, "+50", ui.WatchRewardedAdForCoins, out var amount);
        ui.watchForCoinsBtn = coins;
        // The "+50" is just the starting text; the controller keeps the label so the amount can be
        // changed. The "x2" badge is fixed, so its label is dropped.
        ui.rewardedCoinsText = amount;
        var twice = VideoButton(root, "watchForDoubleCoinsBtn", new Vector2(238f, 300f), Rose, LabelKeys.DoubleCoins, "x2", ui.WatchRewardedAdForDoubleCoins, out _);
        ui.watchForDoubleCoinsBtn = twice;
    }

    /// <summary>
    /// Makes a button with a video icon on the left and two lines beside it: the caption 34 above
    /// the middle, the badge 34 below. The badge comes back through the out parameter, for callers
    /// that need to change its text.
    /// </summary>
    static SceneObject VideoButton(Transform root, string name, Vector2 position, Engine.Math.Color color, string captionKey, string badge, Action onClick, out TextLabel badgeLabel)
    {
        var button = Kit.Button(root, name, color, onClick, 56f);
        Place(button, Bottom, position, new Vector2(440f, 190f), Center);
        var icon = Kit.Box(button.Transform, "icon", Icons.Video, Ink);
        Place(icon, Left, new Vector2(28f, 0f), new Vector2(84f, 84f), Left);
        icon.PreserveAspect = true;
        var caption = Localised(button.Transform, "caption", captionKey, 38f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(caption, Left, new Vector2(128f, 34f), new Vector2(290f, 60f), Left);
        Fitted(caption);
        badgeLabel = Kit.Label(button.Transform, "amount", badge, 62f, Moon, bold: true, alignment: TextAlignment.Left);
        Place(badgeLabel, Left, new Vector2(128f, -34f), new Vector2(290f, 80f), Left);
        ScreenAnimations.Attention(button.SceneObject, withDeactivate: false);
        return button.SceneObject;
    }

    /// <summary>
    /// Builds the offer to go on after a fall: a countdown and three answers, which are coins, a
    /// video or giving up. It is part of the main canvas, not a canvas of its own.
    /// </summary>
    static void BuildContinueOffer(Transform root, UIManager ui)
    {
        var offer = Kit.Box(root, "continueLostGame", SpriteId.Rect, Backdrop);
        offer.RectTransform.Stretch();
        // The dimmed screen takes every tap, so nothing of the game reacts behind the offer.
        offer.RaycastTarget = true;
        ui.continueLostGame = offer.SceneObject;

        var panel = Kit.Panel(offer.Transform, "panel");
        Place(panel, Center, new Vector2(0f, 20f), new Vector2(880f, 1120f));

        var caption = Localised(panel.Transform, "caption", LabelKeys.Continue, 96f, Moon, bold: true);
        Place(caption, Top, new Vector2(0f, -110f), new Vector2(820f, 130f), Center);

        var timer = Kit.Group(panel.Transform, "timer");
        timer.Place(Top, new Vector2(0f, -380f), new Vector2(300f, 300f), Center);
        // The full ring is created first and the coloured one on top, so the track shows wherever
        // the radial fill has run down.
        var track = Kit.Box(timer.Transform, "track", SpriteId.Ring, Dusk);
        track.RectTransform.Stretch();
        var ring = Kit.Box(timer.Transform, "ring", SpriteId.Ring, Mint);
        ring.RectTransform.Stretch();
        ring.FillMethod = FillMethod.Radial;
        var digits = Kit.Label(timer.Transform, "secondsText", "5", 140f, Ink, bold: true);
        digits.RectTransform.Stretch();
        // Finds the ring by its object name, so the string must match the child created above. The
        // 5 also has to agree with the digit the label starts with.
        var timerAnim = ScreenAnimations.Countdown(timer.SceneObject, "ring", 5f, Mint, Rose);
        // The digits and the ring follow one clock: this component and the controller receive the
        // same animation object.
        var countdown = timer.SceneObject.AddComponent<ContinueCountdown>();
        countdown.timerAnim = timerAnim;
        countdown.secondsText = digits;
        ui.timerAnim = timerAnim;

        var byCoins = Kit.Button(panel.Transform, "continueByCoinsBtn", DeepGold, ui.ResumeLostGameByCoins, 60f);
        Place(byCoins, Center, new Vector2(0f, -170f), new Vector2(660f, 170f));
        var coinsText = Localised(byCoins.Transform, "caption", LabelKeys.ContinueForCoins, 60f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(coinsText, Left, new Vector2(50f, 0f), new Vector2(360f, 110f), Left);
        var coin = Kit.Box(byCoins.Transform, "icon", Icons.Coin, Moon);
        Place(coin, Right, new Vector2(-184f, 0f), new Vector2(90f, 90f), Right);
        // The starting 30 equals the coinsToRecover that MainScene sets. The controller holds the
        // label, so a different price can be written into it.
        var price = Kit.Label(byCoins.Transform, "price", "30", 64f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(price, Right, new Vector2(-30f, 0f), new Vector2(130f, 100f), Right);
        ui.continueByCoinsBtn = byCoins.SceneObject;
        ui.continuePriceText = price;

        var byAds = Kit.Button(panel.Transform, "continueByAdsBtn", Lilac, ui.ResumeLostGameByAds, 60f);
        Place(byAds, Center, new Vector2(0f, -370f), new Vector2(660f, 170f));
        var video = Kit.Box(byAds.Transform, "icon", Icons.Video, Ink);
        Place(video, Left, new Vector2(50f, 0f), new Vector2(96f, 96f), Left);
        var adsText = Localised(byAds.Transform, "caption", LabelKeys.WatchVideo, 60f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(adsText, Left, new Vector2(170f, 0f), new Vector2(460f, 110f), Left);
        ui.continueByAdsBtn = byAds.SceneObject;

        // Shows nothing but its caption, while the 460 x 100 area still takes presses.
        var giveUp = Kit.Button(panel.Transform, "endGameBtn", Invisible, ui.EndGame);
        Place(giveUp, Bottom, new Vector2(0f, 60f), new Vector2(460f, 100f), Center);
        var giveUpText = Localised(giveUp.Transform, "caption", LabelKeys.NoThanks, 48f, SoftInk);
        giveUpText.RectTransform.Stretch();
        ui.endGameBtn = giveUp.SceneObject;
    }

    // ---------------------------------------------------------------- settings

    // A screen over the others: its canvas, a backdrop that takes every press, and a panel of the
    // given size in the middle.
    static Image PanelScreen(Runtime rt, string name, int order, Vector2 size, out Canvas canvas)
    {
        // The canvas goes out by parameter and the panel is returned: callers add their widgets to
        // the panel, but store and hide the canvas, so the backdrop disappears with it.
        canvas = Kit.Canvas(rt, name, order);
        var shade = Kit.Box(canvas.Transform, "backdrop", SpriteId.Rect, Backdrop);
        shade.RectTransform.Stretch();
        shade.RaycastTarget = true;
        var panel = Kit.Panel(canvas.Transform, "panel");
        // Drawn after the backdrop, so the panel's buttons lie above the shade that swallows the
        // other presses.
        Place(panel, Center, Vector2.Zero, size);
        return panel;
    }

    // Over play, under settings: its Settings button opens them on top, and closing them comes back here.
    static void BuildPauseCanvas(Runtime rt, UIManager ui)
    {
        var panel = PanelScreen(rt, "pauseUI", PauseOrder, new Vector2(820f, 860f), out var canvas);
        ui.pauseUI = canvas.SceneObject;
        var caption = Localised(panel.Transform, "caption", LabelKeys.Paused, 100f, Moon, bold: true);
        Fitted(caption);
        Place(caption, Top, new Vector2(0f, -120f), new Vector2(700f, 140f), Center);

        // Just this button is kept in a field; the other two need nothing beyond their press.
        ui.resumeGameBtn = PauseButton(panel.Transform, "resumeGameBtn", 60f, Mint, LabelKeys.Resume, ui.ResumeGame);
        PauseButton(panel.Transform, "pauseSettingsBtn", -150f, Lilac, LabelKeys.Settings, ui.ShowSettingsUI);
        PauseButton(panel.Transform, "quitGameBtn", -330f, Rose, LabelKeys.Quit, ui.QuitGame);
        // Hidden last, when the content is complete. The settings, language and about screens end
        // the same way.
        canvas.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A centred button of the pause panel at height y. The caption box is 60 narrower than the
    /// button, and longer words shrink into it.
    /// </summary>
    static SceneObject PauseButton(Transform panel, string name, float y, Engine.Math.Color color, string key, Action onClick)
    {
        var button = Kit.Button(panel, name, color, onClick, 60f);
        Place(button, Center, new Vector2(0f, y), new Vector2(620f, 150f));
        var text = Localised(button.Transform, "caption", key, 62f, Ink, bold: true);
        Fitted(text);
        Place(text, Center, Vector2.Zero, new Vector2(560f, 110f));
        return button.SceneObject;
    }

    /// <summary>
    /// Stacks the rows downwards by their y offsets from the panel's middle: sound 500 and 385,
    /// music 250 and 135, effects 0, quality -170, then the two buttons. A new row needs room made
    /// in these numbers, as nothing arranges them automatically.
    /// </summary>
    static void BuildSettingsCanvas(Runtime rt, UIManager ui)
    {
        var panel = PanelScreen(rt, "settingsCanvas", SettingsOrder, new Vector2(920f, 1500f), out var canvas);
        ui.settingsCanvas = canvas.SceneObject;
        var caption = Localised(panel.Transform, "caption", LabelKeys.Settings, 92f, Moon, bold: true);
        // Clear of the close button in the corner, in every language.
        Place(caption, Top, new Vector2(0f, -110f), new Vector2(600f, 130f), Center);
        Fitted(caption);
        var close = Kit.IconButton(panel.Transform, "hideSettingsUIBtn", Icons.Close, Dusk, ui.HideSettingsUI, 36f);
        // The button covers 30 to 150 from the panel's right edge. The 600 wide caption ends 160
        // from that edge, which leaves 10 between them.
        Place(close, TopRight, new Vector2(-90f, -95f), new Vector2(120f, 120f), Center);

        // The out arguments are the controller's own fields, so the row stores both faces there
        // directly.
        SwitchRow(panel.Transform, "soundRow", 500f, Icons.SoundOn, Icons.SoundOff, LabelKeys.Sound, "soundOnBtn", "soundOffBtn", ui.ToggleSound, out ui.soundOnBtn, out ui.soundOffBtn);
        VolumeRow(panel.Transform, "soundVolume", 385f, music: false);
        SwitchRow(panel.Transform, "musicRow", 250f, Icons.MusicOn, Icons.MusicOff, LabelKeys.Music, "musicOnBtn", "musicOffBtn", ui.ToggleMusic, out ui.musicOnBtn, out ui.musicOffBtn);
        VolumeRow(panel.Transform, "musicVolume", 135f, music: true);
        // The same sprite serves both states, so the icon shows the difference by its tint alone.
        // This call must come before the next block, which finds the row through camFXOnBtn.
        SwitchRow(panel.Transform, "camFXRow", 0f, Icons.Camera, Icons.Camera, LabelKeys.CameraEffects, "camFXOnBtn", "camFXOffBtn", ui.ToggleCamFX, out ui.camFXOnBtn, out ui.camFXOffBtn);
        // At Low quality no effect is drawn: the row says so in place of a switch that would change nothing.
        var offAtLow = Localised(ui.camFXOnBtn!.Transform.Parent!, "camFXOffAtLow", LabelKeys.EffectsOffAtLow, 40f, SoftInk, bold: true, alignment: TextAlignment.Right);
        // Wrapping stays on here, unlike in Fitted: the sentence may take several lines and then
        // shrinks to the 330 x 130 box. It lies at the right end of the row, where the switch is,
        // so the two should not be visible together.
        offAtLow.WordWrap = true;
        offAtLow.ShrinkToFit = true;
        Place(offAtLow, Right, Vector2.Zero, new Vector2(330f, 130f), Right);
        offAtLow.SceneObject.SetActive(false);
        ui.camFXOffAtLow = offAtLow.SceneObject;

        // Passes no controller: the button drives a QualitySwitch of its own.
        QualityRow(panel.Transform, -170f);

        var language = Kit.Button(panel.Transform, "showLanguageSettingsUIBtn", Lilac, ui.ShowLanguageSettingsUI, 60f);
        Place(language, Center, new Vector2(0f, -380f), new Vector2(760f, 160f));
        var globe = Kit.Box(language.Transform, "icon", Icons.Globe, Ink);
        Place(globe, Left, new Vector2(50f, 0f), new Vector2(96f, 96f), Left);
        var text = Localised(language.Transform, "caption", LabelKeys.Language, 60f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(text, Left, new Vector2(180f, 0f), new Vector2(540f, 110f), Left);

        var about = Kit.Button(panel.Transform, "showAboutUIBtn", Dusk, ui.ShowAboutUI, 60f);
        Place(about, Center, new Vector2(0f, -560f), new Vector2(760f, 140f));
        var aboutText = Localised(about.Transform, "caption", LabelKeys.About, 56f, Ink, bold: true);
        aboutText.RectTransform.Stretch(30f, 0f, 30f, 0f);
        Fitted(aboutText);

        canvas.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds an icon, a caption and two buttons in one place, one for each state. Both run the
    /// same toggle, so the visible face tells the state and a press changes it, whichever face is
    /// showing.
    /// </summary>
    static void SwitchRow(Transform panel, string name, float y, SpriteId icon, SpriteId offIcon, string captionKey, string onName, string offName, Action toggle, out SceneObject? onButton, out SceneObject? offButton)
    {
        var row = Kit.Group(panel, name);
        row.Place(Center, new Vector2(0f, y), new Vector2(800f, 160f));
        var glyph = Kit.Box(row.Transform, "icon", icon, Moon);
        Place(glyph, Left, new Vector2(10f, 0f), new Vector2(100f, 100f), Left);
        glyph.PreserveAspect = true;
        var caption = Localised(row.Transform, "caption", captionKey, 50f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(caption, Left, new Vector2(130f, 0f), new Vector2(400f, 100f), Left);
        Fitted(caption);
        // Both faces are left active here and fill the same rectangle, with the off face drawn on
        // top. Hiding the one that does not apply falls to the code that reads the two fields.
        onButton = SwitchFace(row.Transform, onName, Mint, LabelKeys.On, toggle);
        offButton = SwitchFace(row.Transform, offName, Dusk, LabelKeys.Off, toggle);
        var state = glyph.SceneObject.AddComponent<SwitchIcon>();
        state.image = glyph;
        // The icon is given just the on face, along with a sprite and a colour for either state.
        state.onFace = onButton;
        state.onSprite = icon;
        state.offSprite = offIcon;
        state.onColor = Moon;
        state.offColor = SoftInk.WithAlpha(0.55f);
    }

    // A volume level under its switch: a track to drag (or step with the arrows) and the percent beside it.
    static void VolumeRow(Transform panel, string name, float y, bool music)
    {
        // The names grow from one stem: "soundVolume" gives "soundVolumeRow", "soundVolumeSlider"
        // and "soundVolumeText".
        var row = Kit.Group(panel, name + "Row");
        row.Place(Center, new Vector2(0f, y), new Vector2(800f, 100f));
        // An invisible area 100 high carries the slider, so a finger need not hit the 36 high
        // track. It has to be a raycast target, or drags would not reach it.
        var area = Kit.Box(row.Transform, name + "Slider", SpriteId.Rect, Invisible);
        area.RaycastTarget = true;
        Place(area, Left, new Vector2(130f, 0f), new Vector2(440f, 100f), Left);
        var track = Kit.Box(area.Transform, "track", SpriteId.RoundedRect, Dusk, 18f);
        Place(track, Center, Vector2.Zero, new Vector2(440f, 36f));
        var fill = Kit.Box(track.Transform, "fill", SpriteId.RoundedRect, Lilac, 18f);
        fill.RectTransform.Stretch();
        var handle = Kit.Box(area.Transform, "handle", SpriteId.Circle, Moon);
        // Anchored at the left end but centred on its own middle, so at zero the handle's centre
        // lies on the start of the track and half of its 64 sticks out.
        Place(handle, Left, Vector2.Zero, new Vector2(64f, 64f), Center);
        var slider = area.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill.RectTransform;
        slider.handleRect = handle.RectTransform;
        var text = Kit.Label(row.Transform, name + "Text", "", 46f, Ink, bold: true);
        Place(text, Right, Vector2.Zero, new Vector2(210f, 100f), Right);
        var level = row.SceneObject.AddComponent<VolumeSlider>();
        level.slider = slider;
        level.valueText = text;
        // Tells the component which of the two levels this row belongs to; the rows are otherwise
        // built alike.
        level.music = music;
    }

    // The graphics quality: its name on a button that steps to the next mode.
    static void QualityRow(Transform panel, float y)
    {
        var row = Kit.Group(panel, "qualityRow");
        row.Place(Center, new Vector2(0f, y), new Vector2(800f, 160f));
        var glyph = Kit.Box(row.Transform, "icon", Icons.Sunburst, Moon);
        Place(glyph, Left, new Vector2(10f, 0f), new Vector2(100f, 100f), Left);
        glyph.PreserveAspect = true;
        var caption = Localised(row.Transform, "caption", LabelKeys.Graphics, 50f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(caption, Left, new Vector2(130f, 0f), new Vector2(400f, 100f), Left);
        Fitted(caption);
        // The button needs its action before the component exists, and the component sits on the
        // button. The lambda captures this variable, which is filled below before a press can
        // arrive.
        QualitySwitch? choice = null;
        var face = Kit.Button(row.Transform, "qualityBtn", Lilac, () => choice!.Next(), 60f);
        Place(face, Right, Vector2.Zero, new Vector2(260f, 120f), Right);
        var text = Localised(face.Transform, "caption", LabelKeys.QualityAuto, 46f, Ink, bold: true);
        text.RectTransform.Stretch(10f, 0f, 10f, 0f);
        Fitted(text);
        choice = face.SceneObject.AddComponent<QualitySwitch>();
        // Hands over the localising component rather than the label, so the mode's name can change
        // by key and still follow the language.
        choice.caption = text.GetComponent<LocalisedText>();
    }

    /// <summary>
    /// Makes one face of a switch. The place and size are fixed here so that the on and off faces
    /// cover each other exactly.
    /// </summary>
    static SceneObject SwitchFace(Transform row, string name, Engine.Math.Color color, string key, Action toggle)
    {
        var face = Kit.Button(row, name, color, toggle, 60f);
        Place(face, Right, new Vector2(0f, 0f), new Vector2(240f, 120f), Right);
        var text = Localised(face.Transform, "caption", key, 46f, Ink, bold: true);
        text.RectTransform.Stretch(10f, 0f, 10f, 0f);
        Fitted(text);
        return face.SceneObject;
    }

    /// <summary>One line that shrinks, rather than runs past its box, where a language says more.</summary>
    public static void Fitted(TextLabel label)
    {
        // Sets two flags and measures nothing, so it may be called before or after the label gets
        // its box; callers do both. The box still needs a size for the text to shrink into.
        label.WordWrap = false;
        label.ShrinkToFit = true;
    }

    // ---------------------------------------------------------------- about

    static void BuildAboutCanvas(Runtime rt, UIManager ui)
    {
        var panel = PanelScreen(rt, "aboutCanvas", AboutOrder, new Vector2(860f, 1340f), out var canvas);
        ui.aboutCanvas = canvas.SceneObject;
        var caption = Localised(panel.Transform, "caption", LabelKeys.About, 92f, Moon, bold: true);
        Place(caption, Top, new Vector2(0f, -110f), new Vector2(700f, 130f), Center);
        Fitted(caption);

        var name = Kit.Label(panel.Transform, "gameName", "SOMNIA", 110f, Ink, bold: true);
        Place(name, Center, new Vector2(0f, 380f), new Vector2(700f, 150f));
        // Empty until a version is written through the controller's versionText.
        var version = Kit.Label(panel.Transform, "versionText", "", 48f, SoftInk);
        Place(version, Center, new Vector2(0f, 270f), new Vector2(700f, 70f));
        Fitted(version);
        ui.versionText = version;

        // The links go through the scene's utilities, as every outside link does.
        ui.rateBtn = AboutButton(panel.Transform, "rateBtn", new Vector2(0f, 110f), 660f, Lilac, LabelKeys.Rate, () => Utilities.Instance?.RateApp());
        // The instance is looked up at the press, not while building, so the order in which
        // objects appear does not matter; without one the press does nothing. Of these buttons
        // just the rating one is kept in a field.
        AboutButton(panel.Transform, "supportBtn", new Vector2(0f, -50f), 660f, Lilac, LabelKeys.Support, () => Utilities.Instance?.ContactUs());
        AboutButton(panel.Transform, "moreGamesBtn", new Vector2(0f, -210f), 660f, Lilac, LabelKeys.MoreGames, () => Utilities.Instance?.ShowMoreGames());
        // The social pages go by their own names in every language.
        AboutButton(panel.Transform, "facebookBtn", new Vector2(-170f, -370f), 320f, Dusk, LabelKeys.Facebook, () => Utilities.Instance?.OpenFacebookPage(), 48f);
        // The pair lines up with the wider buttons above: 320 wide at -170 and 170 covers -330 to
        // 330, the same 660, with a gap of 20. The smaller font suits the narrower boxes.
        AboutButton(panel.Transform, "twitterBtn", new Vector2(170f, -370f), 320f, Dusk, LabelKeys.Twitter, () => Utilities.Instance?.OpenTwitterPage(), 48f);

        var back = Kit.Button(panel.Transform, "hideAboutUIBtn", Dusk, ui.HideAboutUI, 60f);
        Place(back, Bottom, new Vector2(0f, 110f), new Vector2(440f, 140f), Center);
        var backText = Localised(back.Transform, "caption", LabelKeys.Back, 58f, Ink, bold: true);
        backText.RectTransform.Stretch(20f, 0f, 20f, 0f);
        Fitted(backText);

        canvas.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A centred button with a shrinking caption inset by 20 at the sides. The width and font size
    /// vary, so that full and half-width buttons share this method.
    /// </summary>
    static SceneObject AboutButton(Transform panel, string name, Vector2 position, float width, Engine.Math.Color color, string key, Action onClick, float fontSize = 58f)
    {
        var button = Kit.Button(panel, name, color, onClick, 60f);
        Place(button, Center, position, new Vector2(width, 140f));
        var text = Localised(button.Transform, "caption", key, fontSize, Ink, bold: true);
        text.RectTransform.Stretch(20f, 0f, 20f, 0f);
        Fitted(text);
        return button.SceneObject;
    }

    // ---------------------------------------------------------------- language

    static void BuildLanguageCanvas(Runtime rt, UIManager ui)
    {
        // The panel grows with the list, one row for each language the localiser knows; adding a
        // language there needs no change here.
        var languages = Localiser.Languages;
        float rowStep = 170f;
        // The 480 covers the caption, the back button and the spaces. With five languages the
        // panel is 480 + 850 = 1330 high, and the gap between the last row and the back button
        // stays 100 for any count. Eight rows make 1840, the last that fits the 1920 reference
        // height.
        float height = 480f + languages.Count * rowStep;
        var panel = PanelScreen(rt, "languageSettingsCanvas", LanguageOrder, new Vector2(860f, height), out var canvas);
        ui.languageSettingsCanvas = canvas.SceneObject;
        var caption = Localised(panel.Transform, "caption", LabelKeys.Language, 92f, Moon, bold: true);
        Place(caption, Top, new Vector2(0f, -110f), new Vector2(760f, 130f), Center);

        for (int i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            string code = language.Code;
            // Declared inside the loop, so each button's lambda captures its own row. It is null
            // until the component is added below, which happens before a press can come.
            LanguageChoice? row = null;
            // The code's first letter is raised for the object name: "en" gives
            // "setLanguageEnBtn". An empty code would throw at code[0].
            var choice = Kit.Button(panel.Transform, "setLanguage" + char.ToUpperInvariant(code[0]) + code[1..] + "Btn", Dusk, () => row!.SetLanguage(), 56f);
            // Row centres start 300 below the panel's top and step by 170. With rows 140 high, 30
            // stays free between them.
            Place(choice, Top, new Vector2(0f, -300f - i * rowStep), new Vector2(660f, 140f), Center);
            // The language's own name in a plain label, so that it stays readable to its speakers
            // whatever language is chosen.
            var name = Kit.Label(choice.Transform, "name", language.NativeName, 58f, Ink, bold: true, alignment: TextAlignment.Left);
            Place(name, Left, new Vector2(50f, 0f), new Vector2(480f, 100f), Left);
            var check = Kit.Box(choice.Transform, "check", Icons.Check, Mint);
            Place(check, Right, new Vector2(-40f, 0f), new Vector2(80f, 80f), Right);
            row = choice.SceneObject.AddComponent<LanguageChoice>();
            row.languageCode = code;
            // The row owns its check mark, so the marks are handled row by row and the controller
            // keeps no list of them.
            row.checkMark = check.SceneObject;
        }

        var back = Kit.Button(panel.Transform, "hideLanguageSettingsUIBtn", Lilac, ui.HideLanguageSettingsUI, 60f);
        Place(back, Bottom, new Vector2(0f, 110f), new Vector2(440f, 140f), Center);
        var backText = Localised(back.Transform, "caption", LabelKeys.Back, 58f, Ink, bold: true);
        backText.RectTransform.Stretch();

        // The rows and the back button are in place before the canvas is switched off; the
        // controller's reference is what opens it again.
        canvas.SceneObject.SetActive(false);
    }
}
