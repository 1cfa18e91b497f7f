/*
 * Pins down the edge behaviour of the range and vector helpers: which ends are included, and how
 * out-of-range values and factors are clamped.
 */
using System.Numerics;
using Engine;
using Kernel;

namespace Game.Tests.Util;

public sealed class RangeAndVectorTests
{
    /// <summary>
    /// xUnit builds the class anew per test, so each gets its own Runtime.
    /// </summary>
    public RangeAndVectorTests() => _ = new Runtime();

    [Fact]
    public void IntRange_NeverDrawsItsMaximum_RangeMayDrawBothEnds()
    {
        // The fixed seed makes the draws repeatable, so the exact set below cannot vary between
        // runs.
        Rng.InitState(5);
        var ints = new IntRange(2, 5);
        var drawn = Enumerable.Range(0, 500).Select(_ => ints.Random()).ToHashSet();
        Assert.Equal([2, 3, 4], drawn.Order());
        // With equal ends the otherwise excluded maximum is returned.
        Assert.Equal(7, new IntRange(7, 7).Random());

        var floats = new Kernel.Range(2, 5);
        for (var i = 0; i < 500; i++)
        {
            Assert.InRange(floats.Random(), 2f, 5f);
        }
    }

    [Fact]
    public void Ranges_CheckAndClamp()
    {
        var r = new Kernel.Range(-1, 1);
        Assert.True(r.IsInRange(1));
        Assert.False(r.IsInRange(1.01f));
        Assert.Equal(-1f, r.ClampValue(-3));
        var v = 4f;
        r.ClampValue(ref v);
        Assert.Equal(1f, v);

        var i = new IntRange(0, 10);
        var n = -5;
        i.ClampValue(ref n);
        Assert.Equal((0, 10, 3), (n, i.ClampValue(12), i.ClampValue(3)));
        Assert.True(i.IsInRange(10));
    }

    [Fact]
    public void VectorHelpers()
    {
        var v = new Vector3(2, 3, 4);
        Assert.Equal(new Vector3(2, 0, 4), v.Mask(new Vector3(1, 0, 1)));
        Assert.Equal(new Vector3(0, 3, 0), v.InvMask(new Vector3(1, 0, 1)));
        // The factor is clamped to 0..1: 2 acts as 1 and gives the target, -1 acts as 0 and gives
        // v.
        Assert.Equal(new Vector3(6, 3, 4), v.Lerp(new Vector3(6, 3, 4), 2));
        Assert.Equal(v, v.Lerp(Vector3.Zero, -1));
        // Smoothing 0.5 gives 3*0.25 - 2*0.125 = 0.5, so each component is halved.
        Assert.Equal(new Vector3(1, 1.5f, 2), v.SmoothStep(Vector3.Zero, 0.5f));
        Assert.Equal(Vector3.Zero, v.SmoothStep(Vector3.Zero, 3));
        Assert.Equal(new Vector2(2, 3), v.xy());
        Assert.Equal(new Vector2(2, 4), v.xz());
        Assert.Equal(new Vector2(3, 4), v.yz());
    }
}
