using System.Numerics;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.UI;

/// <summary>
/// The small animation controllers of the screens, built in code: each has the parameters and
/// state names the screen controller sets (the title's "StartGame", the score's "NewScore", the
/// "activate" / "deactivate" triggers of the gift and video buttons, the countdown's "gameOver", the
/// collected coins' "Animate").
/// </summary>
public static class ScreenAnimations
{
    /// <summary>The title floats gently; when "StartGame" turns true it swells and fades away.</summary>
    public static AnimationController Title(SceneObject title, Vector2 restPosition)
    {
        var anim = title.AddComponent<AnimationController>();
        anim.AddBool("StartGame");
        var idle = new AnimationClip("TitleFloat", 4f, loop: true);
        idle.AddTrack("", TrackProperty.Position)
            .Key(0f, restPosition)
            .Key(2f, restPosition + new Vector2(0f, 18f), Ease.InOutSine)
            .Key(4f, restPosition, Ease.InOutSine);
        idle.AddTrack("", TrackProperty.Alpha).Key(0f, 1f);
        idle.AddTrack("", TrackProperty.Scale).Key(0f, Vector3.One);
        var leave = new AnimationClip("TitleLeave", 0.7f);
        leave.AddTrack("", TrackProperty.Scale).Key(0f, Vector3.One).Key(0.7f, new Vector3(1.25f, 1.25f, 1f), Ease.OutCubic);
        leave.AddTrack("", TrackProperty.Alpha).Key(0f, 1f).Key(0.6f, 0f, Ease.OutQuad);
        anim.AddState("Idle", idle);
        anim.AddState("Leave", leave);
        anim.AddTransition("Idle", "Leave").When("StartGame");
        return anim;
    }

    /// <summary>A quick pop of the score on every point: state "NewScore", back to rest at its end.</summary>
    public static AnimationController ScorePop(SceneObject label)
    {
        var anim = label.AddComponent<AnimationController>();
        var rest = new AnimationClip("ScoreRest", 0f);
        rest.AddTrack("", TrackProperty.Scale).Key(0f, Vector3.One);
        var pop = new AnimationClip("ScorePop", 0.22f);
        pop.AddTrack("", TrackProperty.Scale)
            .Key(0f, Vector3.One)
            .Key(0.07f, new Vector3(1.22f, 1.22f, 1f), Ease.OutQuad)
            .Key(0.22f, Vector3.One, Ease.InOutSine);
        anim.AddState("Idle", rest);
        anim.AddState("NewScore", pop);
        anim.AddTransition("NewScore", "Idle").AfterExitTime(1f);
        return anim;
    }

    /// <summary>
    /// A button at rest that starts to breathe and sway when "activate" is set; "deactivate" (when
    /// present) puts it back to rest.
    /// </summary>
    public static AnimationController Attention(SceneObject button, bool withDeactivate, float sway = 0f)
    {
        var anim = button.AddComponent<AnimationController>();
        anim.AddTrigger("activate");
        if (withDeactivate) anim.AddTrigger("deactivate");
        var rest = new AnimationClip("Rest", 0f);
        rest.AddTrack("", TrackProperty.Scale).Key(0f, Vector3.One);
        rest.AddTrack("", TrackProperty.Rotation).Key(0f, Vector3.Zero);
        var breathe = new AnimationClip("Breathe", 1.4f, loop: true);
        breathe.AddTrack("", TrackProperty.Scale)
            .Key(0f, Vector3.One)
            .Key(0.7f, new Vector3(1.07f, 1.07f, 1f), Ease.InOutSine)
            .Key(1.4f, Vector3.One, Ease.InOutSine);
        var rot = breathe.AddTrack("", TrackProperty.Rotation).Key(0f, Vector3.Zero);
        if (sway > 0f)
        {
            rot.Key(0.35f, new Vector3(0f, 0f, sway), Ease.InOutSine)
               .Key(1.05f, new Vector3(0f, 0f, -sway), Ease.InOutSine)
               .Key(1.4f, Vector3.Zero, Ease.InOutSine);
        }
        anim.AddState("Idle", rest);
        anim.AddState("Active", breathe);
        anim.AddTransition("Idle", "Active").When("activate");
        if (withDeactivate) anim.AddTransition("Active", "Idle").When("deactivate");
        return anim;
    }

    /// <summary>The continue ring: full until "gameOver", then empties over <paramref name="seconds"/> while warming from mint to rose.</summary>
    public static AnimationController Countdown(SceneObject timer, string ringPath, float seconds, Color from, Color to)
    {
        var anim = timer.AddComponent<AnimationController>();
        anim.AddTrigger("gameOver");
        var full = new AnimationClip("Full", 0f);
        full.AddTrack(ringPath, TrackProperty.Fill).Key(0f, 1f);
        full.AddTrack(ringPath, TrackProperty.Color).Key(0f, from);
        var run = new AnimationClip("Countdown", seconds);
        run.AddTrack(ringPath, TrackProperty.Fill).Key(0f, 1f).Key(seconds, 0f);
        run.AddTrack(ringPath, TrackProperty.Color).Key(0f, from).Key(seconds, to, Ease.InQuad);
        anim.AddState("Idle", full);
        anim.AddState("Countdown", run);
        anim.AddTransition("Idle", "Countdown").When("gameOver");
        return anim;
    }

    /// <summary>A bounce of the collected-coins display when "Animate" is set.</summary>
    public static AnimationController Bounce(SceneObject target, string trigger)
    {
        var anim = target.AddComponent<AnimationController>();
        anim.AddTrigger(trigger);
        var rest = new AnimationClip("Rest", 0f);
        rest.AddTrack("", TrackProperty.Scale).Key(0f, Vector3.One);
        var bounce = new AnimationClip("Bounce", 0.45f);
        bounce.AddTrack("", TrackProperty.Scale)
            .Key(0f, Vector3.One)
            .Key(0.12f, new Vector3(1.3f, 1.3f, 1f), Ease.OutQuad)
            .Key(0.45f, Vector3.One, Ease.OutBounce);
        anim.AddState("Idle", rest);
        anim.AddState("Bounce", bounce);
        anim.AddTransition("Idle", "Bounce").When(trigger);
        anim.AddTransition("Bounce", "Idle").AfterExitTime(1f);
        return anim;
    }

    /// <summary>A soft endless pulse of alpha (prompts) and, optionally, of scale (the gift's gloss).</summary>
    public static AnimationController Pulse(SceneObject target, float period, float lowAlpha, float grow = 0f, float spin = 0f)
    {
        var anim = target.AddComponent<AnimationController>();
        var clip = new AnimationClip("Pulse", period, loop: true);
        clip.AddTrack("", TrackProperty.Alpha)
            .Key(0f, 1f)
            .Key(period * 0.5f, lowAlpha, Ease.InOutSine)
            .Key(period, 1f, Ease.InOutSine);
        if (grow > 0f)
        {
            clip.AddTrack("", TrackProperty.Scale)
                .Key(0f, Vector3.One)
                .Key(period * 0.5f, new Vector3(1f + grow, 1f + grow, 1f), Ease.InOutSine)
                .Key(period, Vector3.One, Ease.InOutSine);
        }
        if (spin != 0f)
            clip.AddTrack("", TrackProperty.Rotation).Key(0f, Vector3.Zero).Key(period, new Vector3(0f, 0f, spin));
        anim.AddState("Pulse", clip);
        return anim;
    }
}
