/*
 * Maps a tween's linear progress to eased progress, computed from the curve and t alone with no
 * state kept between calls. `Tween.Eased` passes in the tween's own `Ease`, and a `Sequence` bends
 * its whole timeline the same way. Evaluate settles both ends first, then picks a formula, handing
 * the piecewise bounce to its helper. Back and elastic curves leave 0..1 on the way, so callers
 * must accept such values.
 */
namespace Tillmora.Engine.Tweens;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
}

public static class Easing
{
    /// <summary>Maps linear progress 0..1 to eased progress; 0 and 1 map to themselves.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        // Returns exactly 1 where a formula may not: `OutElastic` would end near 1.0005.
        if (t >= 1f)
        {
            return 1f;
        }

        const float s = 1.70158f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - ((1f - t) * (1f - t));
            // The halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.InBack: return ((s + 1f) * t * t * t) - (s * t * t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    // Overshoots before settling: at t = 0.5, u is -0.5 and the result about
                    // 1.088.
                    return 1f + ((s + 1f) * u * u * u) + (s * u * u);
                }

            case Ease.InOutBack:
                {
                    const float s2 = s * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * (((s2 + 1f) * 2f * t) - s2) / 2f
                        : ((MathF.Pow((2f * t) - 2f, 2f) * (((s2 + 1f) * ((t * 2f) - 2f)) + s2)) + 2f) / 2f;
                }

            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Tests must stay in ascending order, as each arc relies on the earlier ones having
        // returned. Neighbouring arcs meet at 1; the second dips to 0.75 at t = 1.5 / 2.75.
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
