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

public static class Easing
{
    /// <summary>The curve at t (0..1 in, usually 0..1 out; OutBack overshoots on purpose).</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t),
        Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - 8f * (1f - t) * (1f - t) * (1f - t) * (1f - t),
        Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * t),
        Ease.OutBack => 1f + 2.70158f * (t - 1f) * (t - 1f) * (t - 1f) + 1.70158f * (t - 1f) * (t - 1f),
        _ => t,
    };
}
