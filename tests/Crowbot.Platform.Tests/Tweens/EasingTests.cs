/*
 * Checks the easing curves at their ends, outside their range and at known points.
 */
using Crowbot.Platform.Tweens;
using Xunit;

namespace Crowbot.Platform.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without changing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Inputs outside 0 to 1 must give the end values.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 9f), 5);
        float mid = Easing.Evaluate(ease, 0.5f);
        // Wide enough for eases that overshoot.
        Assert.InRange(mid, -0.5f, 1.5f);
    }

    /// <summary>
    /// Values worked out by hand: OutSine at 1/3 is sin(30°) = 0.5, and InOutQuad at 0.25 is 2 *
    /// 0.0625 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoots_and_bounce_stays_inside()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        // The upper limit leaves a little room for float rounding.
        for (float t = 0; t <= 1f; t += 0.01f) Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1.0001f);
    }
}
