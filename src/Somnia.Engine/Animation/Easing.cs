/*
 * Turns linear progress between two keyframes into eased progress, which AnimationTrack.Evaluate
 * hands to Vector4.Lerp with the later key's ease. Both ends are answered before a curve is
 * chosen, so rounding in the sine and power formulas can't shift them. Nothing is kept between
 * calls.
 */
namespace Somnia.Engine.Animation;

/// <summary>Easing curves on [0, 1]: each maps 0 to 0 and 1 to 1 exactly.</summary>
public static class Easing
{
    /// <summary>The eased progress for <paramref name="t"/>, clamped to 0..1 first; overshooting eases may leave 0..1 on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            // Reached only while t is below 1, so the old value holds until the return above
            // yields 1.
            case Ease.Step: return 0f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.InBack: { const float k = 1.70158f; return t * t * ((k + 1f) * t - k); }
            // Passes 1 before settling: t = 0.5 gives u = -0.5 and about 1.088.
            case Ease.OutBack: { const float k = 1.70158f; float u = t - 1f; return 1f + u * u * ((k + 1f) * u + k); }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        // Four parabolas that meet at 1: at t = 1/d the first gives n/d² = 1, and the second
        // starts there with 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
