/*
 * Pins the random generator's sequence for a seed, its range bounds and its sharing between the
 * static Rng and the current Runtime.
 */
namespace Engine.Tests.Mathematics;

public sealed class RandomTests
{
    [Fact]
    public void SameSeed_GivesTheSameDraws_PinnedAcrossRunsAndMachines()
    {
        // Rng draws from the current runtime's generator, so a runtime has to exist before the
        // seed is set.
        _ = new Runtime();
        Rng.InitState(42);
        var first = new[] { Rng.Range(0, 1000), Rng.Range(0, 1000), Rng.Range(0, 1000) };
        var value = Rng.Value;
        Rng.InitState(42);
        Assert.Equal(first, new[] { Rng.Range(0, 1000), Rng.Range(0, 1000), Rng.Range(0, 1000) });
        Assert.Equal(value, Rng.Value);
        // Repeating a seed would also pass with a changed algorithm; the fixed numbers catch that.
        Assert.Equal(PinnedFirst, first);
        Assert.Equal(PinnedValue, value);
    }

    private static readonly int[] PinnedFirst = [683, 962, 395];
    private const float PinnedValue = 0.424701154f;

    [Fact]
    public void Ranges_KeepTheirBounds()
    {
        var g = new GlobalRandom(7);
        var seenMin = false;
        for (var i = 0; i < 5000; i++)
        {
            // The upper bound of an int range is exclusive, so 4 allows at most 3.
            var r = g.Range(-3, 4);
            Assert.InRange(r, -3, 3);
            seenMin |= r == -3;
            Assert.InRange(g.Range(-0.5f, 0.5f), -0.5f, 0.5f);
            Assert.InRange(g.Value, 0f, 1f);
            Assert.True(g.InsideUnitSphere.Length() <= 1f + 1e-5f);
            Assert.Equal(1f, g.OnUnitSphere.Length(), 4);
            Assert.Equal(1f, g.Rotation.Length(), 4);
        }
        Assert.True(seenMin);
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, g.Range(5, 5));
        Assert.Equal(2f, g.Range(2f, 2f));
        // A range of width one has a single possible result, here at the very edge of int.
        Assert.Equal(int.MinValue, new GlobalRandom(1).Range(int.MinValue, int.MinValue + 1));
    }

    [Fact]
    public void TheRuntimeHasOneGenerator_ThatStaticsAndComponentsShare()
    {
        var rt = new Runtime();
        rt.Random.InitState(3);
        var a = Rng.Range(0, 100);
        rt.Random.InitState(3);
        Assert.Equal(a, rt.Random.Range(0, 100));
        Assert.Same(rt.Random, Runtime.Current.Random);
    }
}
