namespace Tallwind.Platform;

/// <summary>The built-in easing curves of tweens; any other curve can be given as a function.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InOutCubic,
    InOutQuart,
    InOutSine,
    OutBack,
}

/// <summary>Tween curves: the motion curves of <see cref="EasyType"/>, and two that only screen animations use.</summary>
public static class Easing
{
    /// <summary>The curve at t (0..1 in, usually 0..1 out; OutBack overshoots on purpose).</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InQuad => EasyType.EaseInQuad(t),
        Ease.OutQuad => EasyType.EaseOutQuad(t),
        Ease.InOutQuad => EasyType.EaseInOutQuad(t),
        Ease.InOutCubic => EasyType.EaseInOutCubic(t),
        Ease.InOutQuart => EasyType.EaseInOutQuart(t),
        Ease.InOutSine => 0.5f - 0.5f * (float)SimMath.Cos(MathF.PI * t),
        Ease.OutBack => 1f + 2.70158f * (t - 1f) * (t - 1f) * (t - 1f) + 1.70158f * (t - 1f) * (t - 1f),
        _ => t,
    };
}
