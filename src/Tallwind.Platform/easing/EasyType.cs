/// <summary>
/// The sixteen easing curves of obstacle motions and screen animations. Each maps the elapsed fraction t of a
/// motion to its interpolation factor; callers clamp the factor where they interpolate, so the curves keep
/// their formulas for t outside 0..1. All arithmetic is 32-bit float in the order written, so a motion lands on
/// the same positions on every machine.
/// </summary>
public static class EasyType
{
    /// <summary>The value of curve <paramref name="lerpType"/> at <paramref name="t"/>; 0 and values outside 1..15 give t.</summary>
    public static float MatchedLerpType(LerpType lerpType, float t) => lerpType switch
    {
        LerpType.EaseInQuad => EaseInQuad(t),
        LerpType.EaseOutQuad => EaseOutQuad(t),
        LerpType.EaseInOutQuad => EaseInOutQuad(t),
        LerpType.EaseInCubic => EaseInCubic(t),
        LerpType.EaseOutCubic => EaseOutCubic(t),
        LerpType.EaseInOutCubic => EaseInOutCubic(t),
        LerpType.EaseInQuart => EaseInQuart(t),
        LerpType.EaseOutQuart => EaseOutQuart(t),
        LerpType.EaseInOutQuart => EaseInOutQuart(t),
        LerpType.EaseInQuint => EaseInQuint(t),
        LerpType.EaseOutQuint => EaseOutQuint(t),
        LerpType.EaseInOutQuint => EaseInOutQuint(t),
        LerpType.EaseInElastic => EaseInElastic(t),
        LerpType.EaseOutElastic => EaseOutElastic(t),
        LerpType.EaseInOutElastic => EaseInOutElastic(t),
        _ => t,
    };

    public static float Liner(float t) => t;

    public static float EaseInQuad(float t) => t * t;

    public static float EaseOutQuad(float t) => (2f - t) * t;

    // t = 0.5 belongs to the second half: both halves give 0.5 there.
    public static float EaseInOutQuad(float t) => t < 0.5f ? (t + t) * t : (4f - (t + t)) * t - 1f;

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseOutCubic(float t)
    {
        float u = t - 1f;
        return u * (u * u) + 1f;
    }

    public static float EaseInOutCubic(float t)
    {
        if (t < 0.5f)
        {
            return 4f * t * t * t;
        }

        float u = t - 1f;
        float v = 2f * t - 2f;
        return v * (u * v) + 1f;
    }

    public static float EaseInQuart(float t) => t * t * t * t;

    public static float EaseOutQuart(float t)
    {
        float u = t - 1f;
        return 1f - u * (u * (u * u));
    }

    public static float EaseInOutQuart(float t)
    {
        if (t < 0.5f)
        {
            return 8f * t * t * t * t;
        }

        float u = t - 1f;
        return u * (u * (u * (-8f * u))) + 1f;
    }

    public static float EaseInQuint(float t) => t * t * t * t * t;

    public static float EaseOutQuint(float t)
    {
        float u = t - 1f;
        return u * (u * (u * (u * u))) + 1f;
    }

    public static float EaseInOutQuint(float t)
    {
        if (t < 0.5f)
        {
            return 16f * t * t * t * t * t;
        }

        float u = t - 1f;
        return u * (u * (u * (u * (16f * u)))) + 1f;
    }

    // The elastic curves form their coefficient and sine argument in float, take the sine in double and round
    // once at the end. Where the coefficient has no value (a division by zero, or by a number so small that the
    // quotient overflows) the curve takes its limit there. Where the sine's argument overflows (|t| beyond about
    // 1e37, or infinite, as a motion of zero duration gives) the sine has no value either, and the curve gives 0
    // before the motion and 1 after it.

    public static float EaseInElastic(float t)
    {
        float argument = 25f * t;
        if (float.IsInfinity(argument))
        {
            return t > 0f ? 1f : 0f;
        }

        float coefficient = 0.04f - 0.04f / t;
        if (float.IsInfinity(coefficient))
        {
            return 0f;
        }

        return (float)(coefficient * SimMath.Sin(argument) + 1.0);
    }

    public static float EaseOutElastic(float t)
    {
        float u = t - 1f;
        float argument = 25f * u;
        if (float.IsInfinity(argument))
        {
            return t > 0f ? 1f : 0f;
        }

        float coefficient = t * 0.04f / u;
        if (float.IsInfinity(coefficient))
        {
            return 1f;
        }

        return (float)(coefficient * SimMath.Sin(argument));
    }

    public static float EaseInOutElastic(float t)
    {
        float w = t - 0.5f;
        float argument = w * 50f;
        if (float.IsInfinity(argument))
        {
            return t > 0f ? 1f : 0f;
        }

        if (w < 0f)
        {
            return (float)((0.01f / w + 0.02f) * SimMath.Sin(argument));
        }

        float coefficient = -0.01f / w + 0.02f;
        if (float.IsInfinity(coefficient))
        {
            return 0.5f;
        }

        return (float)(coefficient * SimMath.Sin(argument) + 1.0);
    }
}
