/*
 * Pins Easing.Evaluate to worked values: Linear gives t, InQuad t squared and OutQuad 1 - (1 -
 * t)², after t is clamped to 0..1. Unclamped, InQuad at -0.5 would give 0.25.
 */
using Dashfire.Engine.Tweens;

namespace Dashfire.Engine.Tests.Tweens;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InQuad, -0.5f, 0f)]
    [InlineData(Ease.OutQuad, 1.5f, 1f)]
    [InlineData(Ease.Linear, 7f, 1f)]
    public void Each_curve_maps_time_to_progress_and_clamps_time_to_the_unit_range(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);

    [Fact]
    public void An_unknown_ease_is_refused()
    {
        // The time 0.5 is in range, so only the undefined ease can cause the throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)42, 0.5f));
    }
}
