/*
 * Tests the easing curves of EasyType, both through the dispatcher MatchedLerpType and as named
 * methods. Fixed values, end points, extremes and limits are checked through the dispatcher; a
 * sweep then ties each named method to it, so those results hold for both ways in over the swept
 * range. AllCurves feeds the tests that run over the enum, and the last test ties the Ease curves
 * of screen animations to their EasyType counterparts.
 */
using Tallwind.Platform;

namespace Tallwind.Tests.Obstacles;

public class EasyTypeTests
{
    /// <summary>
    /// Indexed by the number of the LerpType, so the order must follow the enum.
    /// Each_named_curve_matches_the_dispatcher compares the names and fails if an entry is out of
    /// place.
    /// </summary>
    private static readonly Func<float, float>[] Curves =
    [
        EasyType.Liner, EasyType.EaseInQuad, EasyType.EaseOutQuad, EasyType.EaseInOutQuad,
        EasyType.EaseInCubic, EasyType.EaseOutCubic, EasyType.EaseInOutCubic,
        EasyType.EaseInQuart, EasyType.EaseOutQuart, EasyType.EaseInOutQuart,
        EasyType.EaseInQuint, EasyType.EaseOutQuint, EasyType.EaseInOutQuint,
        EasyType.EaseInElastic, EasyType.EaseOutElastic, EasyType.EaseInOutElastic,
    ];

    /// <summary>
    /// Casts 0 to 15, one for each entry of Curves. A new curve needs both this bound and that
    /// array extended, or it goes untested.
    /// </summary>
    public static TheoryData<LerpType> AllCurves()
    {
        var data = new TheoryData<LerpType>();
        for (int i = 0; i <= 15; i++)
        {
            data.Add((LerpType)i);
        }

        return data;
    }

    // Finite points far outside 0..1, the division points and their neighbours, and the infinities.
    private static readonly float[] AwkwardPoints =
    [
        0f, -0f, float.Epsilon, -float.Epsilon, 1e-40f, -1e-40f, 1e-30f, 0.5f, MathF.BitDecrement(0.5f), MathF.BitIncrement(0.5f),
        1f, MathF.BitDecrement(1f), MathF.BitIncrement(1f), 1e30f, -1e30f, 1e37f, -1e37f, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity,
    ];

    /// <summary>
    /// 16 and -1 lie just outside the curves' numbers, and the two int limits lie as far out as
    /// possible; none may throw or clamp t.
    /// </summary>
    [Theory]
    [InlineData(LerpType.Liner, 0.3f)]
    [InlineData((LerpType)16, 0.3f)]
    [InlineData((LerpType)(-1), 0.3f)]
    [InlineData((LerpType)int.MaxValue, 1.7f)]
    [InlineData((LerpType)int.MinValue, -0.2f)]
    public void Liner_and_values_outside_the_curves_return_t_unchanged(LerpType lerpType, float t)
    {
        Assert.Equal(t, EasyType.MatchedLerpType(lerpType, t));
    }

    // Dyadic points keep every product exact, so these are the values to the last bit.
    [Theory]
    [InlineData(LerpType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(LerpType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(LerpType.EaseOutQuad, 1f, 1f)]
    [InlineData(LerpType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(LerpType.EaseInOutQuad, 0.5f, 0.5f)]
    [InlineData(LerpType.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(LerpType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(LerpType.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(LerpType.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(LerpType.EaseInOutCubic, 0.75f, 0.9375f)]
    [InlineData(LerpType.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(LerpType.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(LerpType.EaseInOutQuart, 0.25f, 0.03125f)]
    [InlineData(LerpType.EaseInOutQuart, 0.75f, 0.96875f)]
    [InlineData(LerpType.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(LerpType.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(LerpType.EaseInOutQuint, 0.25f, 0.015625f)]
    [InlineData(LerpType.EaseInOutQuint, 0.75f, 0.984375f)]
    [InlineData(LerpType.EaseInOutQuint, 1.5f, 1.5f)]
    [InlineData(LerpType.EaseOutCubic, 2f, 2f)]
    [InlineData(LerpType.EaseInOutCubic, -1f, -4f)]
    public void Polynomial_curves_give_their_exact_values(LerpType lerpType, float t, float expected)
    {
        // Assert.Equal has no tolerance here. The last rows show that t isn't clamped:
        // EaseInOutCubic at -1 gives 4 · (-1)³ = -4, and EaseOutCubic at 2 gives 1 + (2 - 1)³ = 2.
        Assert.Equal(expected, EasyType.MatchedLerpType(lerpType, t));
    }

    [Fact]
    public void Beyond_the_end_the_polynomials_keep_their_float_formulas()
    {
        float t = 1.1f;

        // 1.1 has no exact float, so the same float expression supplies the expected bits, and
        // regrouping the formula could fail. The rounded checks below pin the values themselves:
        // 1.1² = 1.21 and 0.9 · 1.1 = 0.99.
        Assert.Equal(t * t, EasyType.EaseInQuad(t));
        Assert.Equal((2f - t) * t, EasyType.EaseOutQuad(t));
        Assert.Equal(1.21f, EasyType.EaseInQuad(t), 6);
        Assert.Equal(0.99f, EasyType.EaseOutQuad(t), 6);
    }

    [Theory]
    [InlineData(LerpType.EaseInElastic, 0.1f, 0.78455)]
    [InlineData(LerpType.EaseInElastic, 0.5f, 1.0026529)]
    [InlineData(LerpType.EaseOutElastic, 0.9f, 0.21545)]
    [InlineData(LerpType.EaseOutElastic, 0.5f, -0.0026529)]
    [InlineData(LerpType.EaseInOutElastic, 0.25f, -0.0013264)]
    [InlineData(LerpType.EaseInOutElastic, 0.75f, 1.0013264)]
    public void Elastic_curves_give_their_values(LerpType lerpType, float t, double expected)
    {
        // The rows mirror each other: in at 0.1 and out at 0.9 add up to 1 (0.78455 + 0.21545).
        // The in-out curve at 0.25 is half of out at 0.5, -0.0026529 / 2, or about -0.0013264.
        Assert.Equal(expected, EasyType.MatchedLerpType(lerpType, t), 6);
    }

    [Theory]
    [InlineData(LerpType.EaseInElastic, 1.178, 0.178, true)]
    [InlineData(LerpType.EaseOutElastic, -0.178, 0.822, false)]
    [InlineData(LerpType.EaseInOutElastic, -0.089, 0.411, false)]
    [InlineData(LerpType.EaseInOutElastic, 1.089, 0.589, true)]
    public void Elastic_curves_overshoot_where_and_as_far_as_they_should(LerpType lerpType, double extreme, double at, bool isMaximum)
    {
        float bestT = 0f;
        float best = isMaximum ? float.MinValue : float.MaxValue;
        // Scans the open interval in steps of 0.0001, ten times finer than the tolerance on the
        // position. The end points are left out, and a strict comparison keeps the first of equal
        // extremes.
        for (int i = 1; i < 10000; i++)
        {
            float t = i / 10000f;
            float value = EasyType.MatchedLerpType(lerpType, t);
            if (isMaximum ? value > best : value < best)
            {
                (best, bestT) = (value, t);
            }
        }

        Assert.Equal(extreme, best, 0.001);
        Assert.Equal(at, bestT, 0.001);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_at_1(LerpType lerpType)
    {
        Assert.Equal(0f, EasyType.MatchedLerpType(lerpType, 0f));
        Assert.Equal(0f, EasyType.MatchedLerpType(lerpType, -0f));
        Assert.Equal(1f, EasyType.MatchedLerpType(lerpType, 1f));
    }

    [Theory]
    [InlineData(LerpType.EaseInElastic, 0f, 0f)]
    [InlineData(LerpType.EaseOutElastic, 1f, 1f)]
    [InlineData(LerpType.EaseInOutElastic, 0.5f, 0.5f)]
    public void At_its_division_point_an_elastic_curve_takes_its_limit(LerpType lerpType, float point, float limit)
    {
        // The point itself must give the limit exactly; its neighbouring floats on both sides only
        // have to come within 0.001, which shows that the curve doesn't jump there.
        Assert.Equal(limit, EasyType.MatchedLerpType(lerpType, point));
        Assert.Equal(limit, EasyType.MatchedLerpType(lerpType, MathF.BitDecrement(point)), 0.001f);
        Assert.Equal(limit, EasyType.MatchedLerpType(lerpType, MathF.BitIncrement(point)), 0.001f);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Each_named_curve_matches_the_dispatcher(LerpType lerpType)
    {
        Func<float, float> curve = Curves[(int)lerpType];
        // Guards the array's order before any values are compared, since a swapped entry would
        // otherwise look like a wrong curve.
        Assert.Equal(lerpType.ToString(), curve.Method.Name);
        // Covers t from -1 to 2 in steps of 0.005, so the two ways in must also agree outside
        // 0..1.
        for (int i = -200; i <= 400; i++)
        {
            float t = i / 200f;
            Assert.Equal(EasyType.MatchedLerpType(lerpType, t), curve(t));
        }
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void No_curve_gives_NaN_for_any_t(LerpType lerpType)
    {
        for (int i = -30000; i <= 40000; i++)
        {
            float t = i / 10000f;
            Assert.False(float.IsNaN(EasyType.MatchedLerpType(lerpType, t)), $"{lerpType}({t}) is NaN");
        }

        // Huge values can overflow to infinity inside a formula, and infinity minus infinity, or
        // zero times infinity, is NaN. Infinite results are allowed here.
        foreach (float t in AwkwardPoints)
        {
            Assert.False(float.IsNaN(EasyType.MatchedLerpType(lerpType, t)), $"{lerpType}({t}) is NaN");
        }
    }

    public static TheoryData<Ease, LerpType> SharedTweenCurves => new()
    {
        { Ease.Linear, LerpType.Liner },
        { Ease.InQuad, LerpType.EaseInQuad },
        { Ease.OutQuad, LerpType.EaseOutQuad },
        { Ease.InOutQuad, LerpType.EaseInOutQuad },
        { Ease.InOutCubic, LerpType.EaseInOutCubic },
        { Ease.InOutQuart, LerpType.EaseInOutQuart },
    };

    [Theory]
    [MemberData(nameof(SharedTweenCurves))]
    public void Screen_animations_ease_along_the_same_curves_as_obstacle_motions(Ease ease, LerpType lerpType)
    {
        // Sixty-fourths are exact floats and include 0, 0.5 and 1, so both sides get the same t
        // and must agree without tolerance. Nothing outside 0..1 is compared.
        for (int i = 0; i <= 64; i++)
        {
            float t = i / 64f;
            Assert.Equal(EasyType.MatchedLerpType(lerpType, t), Easing.Evaluate(ease, t));
        }
    }
}
