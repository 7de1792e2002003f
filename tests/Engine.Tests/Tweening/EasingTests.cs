/*
 * Checks the easing curves in two ways: chosen points against values worked out by hand, and
 * shared rules that apply to every member of `Ease`. The second test takes its cases from
 * `AllEases`, so a new curve is tested for its ends and its middle without being listed here.
 */
using Liyuan.Engine.Tweening;
using Xunit;

namespace Liyuan.Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]   // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]  // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]     // 2^-5
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]         // 1 - sqrt(1 - 0.36)
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]  // 2.70158/8 - 1.70158/4
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 2^-5 * sin(4.25 * 2pi/3) + 1, the sine being 1/2
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]   // 7.5625 * 0.04
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void CurvesHaveTheirKnownValues(Ease ease, float t, float expected)
    {
        // Four decimals absorb float error. Out curves mirror in curves, f(t) = 1 - g(1 - t), so
        // `InBounce` at 0.5 is 1 - 0.765625 = 0.234375.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroEndsAtOneAndIsContinuousAtItsMiddle(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are clamped, so overshooting the end of a tween still gives the
        // exact end value.
        Assert.Equal(0f, Easing.Evaluate(ease, -1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // In-out curves join two halves at 0.5; a wrong half shows as a jump there.
        Assert.Equal(Easing.Evaluate(ease, 0.4999f), Easing.Evaluate(ease, 0.5001f), 0.03f); // circ is steep there
        // `InCirc` is still at about 0.955 here, which explains the low bound; the upper one
        // leaves room for curves that overshoot.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }
}
