/*
 * Tests the number helpers: short formats, ordinals, rounding, approximate comparison, remapping
 * and range checks. They are pure functions apart from the text formats, which can depend on the
 * thread's culture, so those cases run through InCulture.
 */
using System.Globalization;
using Kernel;

namespace Game.Tests.Util;

public sealed class NumberExTests
{
    /// <summary>
    /// Runs f under the given culture and restores the previous one even if f throws, so that no
    /// later test on the thread inherits it.
    /// </summary>
    private static string InCulture(string culture, Func<string> f)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            return f();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Values below 10,000 are written out, K starts at 10,000 and M at 10,000,000. Digits are cut,
    /// not rounded, so 19,999 gives 19K. Negative numbers get grouping but no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(9_999, "9,999")]
    [InlineData(10_000, "10K")]
    [InlineData(19_999, "19K")]
    [InlineData(99_999, "99K")]
    [InlineData(100_000, "100K")]
    [InlineData(1_234_567, "1,234K")]
    [InlineData(9_999_999, "9,999K")]
    [InlineData(10_000_000, "10M")]
    [InlineData(12_345_678, "12M")]
    [InlineData(99_999_999, "99M")]
    [InlineData(100_000_000, "100M")]
    [InlineData(int.MaxValue, "2,147M")]
    [InlineData(-20_000, "-20,000")]
    public void KiloFormat_InEnglish(int n, string expected) => Assert.Equal(expected, InCulture("en-US", () => n.KiloFormat()));

    /// <summary>
    /// German groups with a dot, so 1.234K means 1234 thousands, not a fraction.
    /// </summary>
    [Theory]
    [InlineData(9_999, "9.999")]
    [InlineData(1_234_567, "1.234K")]
    [InlineData(12_345_678, "12M")]
    public void KiloFormat_FollowsTheCurrentCultureGrouping(int n, string expected) => Assert.Equal(expected, InCulture("de-DE", () => n.KiloFormat()));

    /// <summary>
    /// The last two digits decide first: 11 to 13 take th, even in 111, while 21 and 101 follow
    /// their last digit. Zero and negatives get no suffix, and the German culture adds no grouping
    /// to 1000.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(1000, "1000th")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void ToOrdinal(int n, string expected) => Assert.Equal(expected, InCulture("de-DE", () => n.ToOrdinal()));

    /// <summary>
    /// The value is divided by the step, rounded with ties to even, and multiplied back: 12.5 / 5 =
    /// 2.5 becomes 2, hence 10.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(12.5f, 5f, 10f)]
    [InlineData(7f, 5f, 5f)]
    [InlineData(8f, 5f, 10f)]
    [InlineData(0.26f, 0.5f, 0.5f)]
    public void RoundTo_TiesToEven(float f, float to, float expected) => Assert.Equal(expected, f.RoundTo(to));

    /// <summary>
    /// The allowed gap grows with the numbers: at 0.01, a gap of 1 passes near 100 and 2.2 does
    /// not. Being strict, it must exceed 0.5 for 5 and 5.5, which 0.1 times the smaller number
    /// would only equal.
    /// </summary>
    [Theory]
    [InlineData(100f, 101f, 0.01f, true)]
    [InlineData(100f, 102.2f, 0.01f, false)]
    [InlineData(1f, 1f, float.Epsilon, true)]
    [InlineData(1f, 1.0000001f, float.Epsilon, false)]
    [InlineData(1f, 2f, float.Epsilon, false)]
    [InlineData(5f, 5.5f, 0.1f, true)]
    public void Approx_UsesAScaledStrictBound(float x, float y, float epsilon, bool expected) => Assert.Equal(expected, x.Approx(y, epsilon));

    [Fact]
    public void Approx_DefaultEpsilonTellsDifferentNumbersApart() => Assert.False(0.1f.Approx(0.10000001f));

    [Fact]
    public void Remap_MapsClampsAndDividesByZeroOpenly()
    {
        Assert.Equal(15f, 0.5f.Remap(0, 1, 10, 20));
        // Without the clamp flag the result may leave the target range: 10 + 1.5 * 10 = 25.
        Assert.Equal(25f, 1.5f.Remap(0, 1, 10, 20));
        Assert.Equal(20f, 1.5f.Remap(0, 1, 10, 20, true));
        Assert.Equal(10f, (-1f).Remap(0, 1, 10, 20, true));
        Assert.Equal(0.75f, 15.Remap01(0, 20));
        // Remap01 clamps without being asked: 30 / 20 = 1.5 becomes 1.
        Assert.Equal(1f, 30.Remap01(0, 20));
        // An empty source range divides by zero: 1 / 0 is infinity, which Remap01 clamps to 1,
        // while 0 / 0 is NaN and passes through the clamp.
        Assert.True(float.IsPositiveInfinity(2f.Remap(1, 1, 0, 1)));
        Assert.Equal(1f, 2f.Remap01(1, 1));
        Assert.True(float.IsNaN(1f.Remap01(1, 1)));
        // The int version must divide as floats: 2 / 4 in integers is 0 and would give 4 instead
        // of 6.
        Assert.Equal(6f, 2.Remap(0, 4, 4, 8));
    }

    [Theory]
    [InlineData(1f, 1f, 2f, true)]
    [InlineData(2f, 1f, 2f, true)]
    [InlineData(2.0001f, 1f, 2f, false)]
    public void InRange_IncludesBothEnds(float x, float bottom, float top, bool expected) => Assert.Equal(expected, x.InRange(bottom, top));
}
