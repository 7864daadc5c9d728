using System.Numerics;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.UI;

namespace Somnia.Progression;

/// <summary>Builds the gift screen and the coin icon of the shower from engine UI objects.</summary>
public static class RewardUIBuilder
{
    static readonly Vector2 Stage = new(0f, 140f);

    /// <summary>
    /// The gift screen under <paramref name="parent"/> (a canvas or a full-screen group), filling it and
    /// left inactive: the screens show it and call <see cref="RewardUIController.Reward"/>. Live objects,
    /// not a template: the close button's listener points at this controller. The amount, the
    /// congratulation and the close button lie on a canvas of their own at <paramref name="frontOrder"/>,
    /// over the shower of coins that follows the count, so the amount stays readable under it.
    /// </summary>
    public static RewardUIController Build(Transform parent, int frontOrder = 11)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var backdrop = UiStyle.Kit.Box(parent, "RewardUI", SpriteId.Rect, UiStyle.Backdrop);
        backdrop.RectTransform.Stretch();
        // The gift screen swallows taps, so nothing underneath is pressed while it shows.
        backdrop.RaycastTarget = true;
        var root = backdrop.SceneObject;
        var controller = root.AddComponent<RewardUIController>();

        var sunburst = UiStyle.Kit.Box(root.Transform, "Sunburst", Icons.Sunburst, UiStyle.Gold.WithAlpha(0.5f));
        UiKit.Place(sunburst, UiKit.Center, Stage, new Vector2(1150f, 1150f));
        var spin = new AnimationClip("Spin", 14f, loop: true);
        spin.AddTrack("", TrackProperty.Rotation).Key(0f, Vector3.Zero).Key(14f, new Vector3(0f, 0f, 360f));
        sunburst.SceneObject.AddComponent<AnimationController>().AddState("Spin", spin);

        var gift = UiStyle.Kit.Box(root.Transform, "GiftBox", Icons.Gift, UiStyle.Rose);
        UiKit.Place(gift, UiKit.Center, Stage, new Vector2(380f, 380f));
        gift.PreserveAspect = true;

        // A canvas draws as a full-screen root, so the front's parts are placed on the screen as before.
        var front = UiStyle.Kit.Group(root.Transform, "Front");
        front.Stretch();
        front.SceneObject.AddComponent<Canvas>().SortOrder = frontOrder;

        var reward = UiStyle.Kit.Group(front.Transform, "Reward");
        reward.Place(UiKit.Center, Stage, new Vector2(640f, 520f));
        var coin = UiStyle.Kit.Box(reward.Transform, "Coin", Icons.Coin, UiStyle.Gold);
        UiKit.Place(coin, UiKit.Center, new Vector2(0f, 110f), new Vector2(240f, 240f));
        coin.PreserveAspect = true;
        var amount = UiStyle.Kit.Label(reward.Transform, "RewardText", "0", 150f, UiStyle.Gold, bold: true);
        // A dark rim: the amount is gold over a shower of gold coins.
        amount.Effect = TextEffect.Outline;
        amount.EffectColor = new Engine.Math.Color(0.16f, 0.08f, 0.02f, 0.9f);
        amount.EffectDistance = new Vector2(5f, 5f);
        UiKit.Place(amount, UiKit.Center, new Vector2(0f, -140f), new Vector2(640f, 190f));
        AddRewardPop(reward.SceneObject.AddComponent<AnimationController>());

        var congrats = UiStyle.Localised(front.Transform, "CongratsText", LabelKeys.Congratulations, 96f, UiStyle.Moon, bold: true, upperCase: true);
        UiKit.Place(congrats, UiKit.Center, new Vector2(0f, 700f), new Vector2(1000f, 140f));

        var close = UiStyle.Kit.Button(front.Transform, "CloseButton", UiStyle.Lilac, controller.Close);
        UiKit.Place(close, UiKit.Center, new Vector2(0f, -560f), new Vector2(460f, 150f));
        var closeLabel = UiStyle.Localised(close.Transform, "Label", LabelKeys.Close, 64f, bold: true, upperCase: true);
        closeLabel.RectTransform.Stretch();

        controller.animatedGiftBox = gift.Transform;
        controller.sunburst = sunburst.SceneObject;
        controller.reward = reward.SceneObject;
        controller.rewardText = amount;
        controller.congratsText = congrats.SceneObject;
        controller.closeButton = close.SceneObject;

        root.SetActive(false);
        return controller;
    }

    /// <summary>
    /// The template of one coin icon of the shower, removing itself after <paramref name="delay"/> seconds.
    /// Clone it under the target canvas (its local placement is kept).
    /// </summary>
    public static SceneObject BuildCoinSprite(float delay = 5f)
    {
        var template = SceneObject.NewTemplate("CoinIcon");
        var image = template.AddComponent<Image>();
        image.Sprite = Icons.Coin;
        image.Color = UiStyle.Gold;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var rect = template.GetComponent<RectTransform>()!;
        rect.sizeDelta = new Vector2(120f, 120f);
        template.AddComponent<UiCoinDestroyer>().delay = delay;
        return template;
    }

    // The amount pops once when the congratulation appears.
    static void AddRewardPop(AnimationController animator)
    {
        animator.AddTrigger(RewardUIController.RewardTrigger);
        var idle = animator.AddState("Idle");
        var pop = new AnimationClip("RewardPop", 0.45f);
        pop.AddTrack("", TrackProperty.Scale)
            .Key(0f, Vector3.One)
            .Key(0.18f, new Vector3(1.25f, 1.25f, 1f), Ease.OutQuad)
            .Key(0.45f, Vector3.One, Ease.OutBack);
        var popped = animator.AddState("Reward", pop);
        animator.AddTransition(idle, popped).When(RewardUIController.RewardTrigger);
    }
}
