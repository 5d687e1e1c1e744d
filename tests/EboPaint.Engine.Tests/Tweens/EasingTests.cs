/*
 * Checks Easing.Apply against fixed points of the curves and against progress values outside its
 * normal range. Only the input is clamped to 0 to 1: the Back curves must be free to leave that
 * range on the way, as their reference values do. A clamp on the result would break them.
 */
using EboPaint.Engine.Tweens;

namespace EboPaint.Engine.Tests.Tweens;

public class EasingTests
{
    // Reference values of the standard curves at a quarter, half and three quarters of the way.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f, 0.6173166f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f)]
    [InlineData(Ease.InBack, -0.0641365f, -0.0876975f, 0.1825903f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641365f)]
    [InlineData(Ease.InOutBack, -0.0996818f, 0.5f, 1.0996818f)]
    public void Each_easing_starts_at_0_ends_at_1_and_passes_its_reference_values(Ease ease, float quarter, float half, float threeQuarters)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        // For example, InQuad at 0.25 gives 0.25² = 0.0625, and OutCubic gives 1 - 0.75³ =
        // 0.578125.
        Assert.Equal(quarter, Easing.Apply(ease, 0.25f), 4);
        Assert.Equal(half, Easing.Apply(ease, 0.5f), 4);
        Assert.Equal(threeQuarters, Easing.Apply(ease, 0.75f), 4);
    }

    [Fact]
    public void Progress_outside_0_to_1_is_clamped_and_nan_counts_as_the_start()
    {
        // Going through the enum's values puts a newly added easing under these rules without a
        // change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Apply(ease, -3f), 5);
            Assert.Equal(1f, Easing.Apply(ease, 7f), 5);
            // Math.Clamp hands NaN through unchanged, so a range clamp alone would not satisfy
            // this line.
            Assert.Equal(0f, Easing.Apply(ease, float.NaN), 5);
        }
    }
}
