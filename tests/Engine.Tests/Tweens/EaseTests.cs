/*
 * Pins the curves behind Eases.Evaluate. A theory compares tabulated points to five decimals, and
 * two facts check properties: end points, the mirror relation between in and out curves, and the
 * bounce's touch points. Evaluate is called statically with a progress from 0 to 1, so no runtime
 * or entity is set up.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweens;

public sealed class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0438487f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Evaluate_GivesTheCurveValue(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    [Fact]
    public void Evaluate_MapsEndsExactly_AndOutMirrorsIn()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without a tolerance, so a curve that merely comes close to its ends through
            // rounding fails.
            Assert.Equal(0f, Eases.Evaluate(ease, 0f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        }
        for (var t = 0.05f; t < 1f; t += 0.1f)
        {
            // Mirroring means out(t) = 1 - in(1 - t); InOutBounce has to be its own mirror image.
            Assert.Equal(1f - Eases.Evaluate(Ease.InCubic, 1f - t), Eases.Evaluate(Ease.OutCubic, t), 5);
            Assert.Equal(1f - Eases.Evaluate(Ease.InOutBounce, 1f - t), Eases.Evaluate(Ease.InOutBounce, t), 5);
        }
    }

    [Fact]
    public void OutBounce_TouchesOneAtEachBounce()
    {
        Assert.Equal(1f, Eases.Evaluate(Ease.OutBounce, 1f / 2.75f), 4);
        Assert.Equal(1f, Eases.Evaluate(Ease.OutBounce, 2f / 2.75f), 4);
        // Midway between the two touches the second bounce is at its lowest, 0.75.
        Assert.Equal(0.75f, Eases.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 4);
    }
}
