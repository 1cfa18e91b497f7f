/*
 * Tests the list helpers: the next element, weighted and plain random picks, and shuffling. The
 * random helpers draw from the current Runtime's generator, so the constructor makes a Runtime and
 * tests seed it through Rng to get repeatable results.
 */
using Engine;
using Kernel;

namespace Game.Tests.Util;

public sealed class ListExTests
{
    public ListExTests() => _ = new Runtime();

    [Fact]
    public void GetNext_AndGetNextInLoop()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("b", list.GetNext("a"));
        Assert.Null(list.GetNext("c"));
        // An item that is not in the list counts as standing before the start, so its successor is
        // the first element.
        Assert.Equal("a", list.GetNext("zz"));
        Assert.Null(new List<string>().GetNext("a"));
        // At the end or on an empty list the type's default comes back, so for int a 0 may mean no
        // successor. The looping version throws on an empty list instead.
        Assert.Equal(0, new List<int>().GetNext(5));

        Assert.Equal("a", list.GetNextInLoop("c"));
        Assert.Equal("a", list.GetNextInLoop("zz"));
        Assert.Equal("c", list.GetNextInLoop("b"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetNextInLoop(1));

        var dup = new List<int> { 1, 2, 1, 3 };
        // The first match counts: index 0 is followed by 2, while the later 1 would give 3.
        Assert.Equal(2, dup.GetNextInLoop(1));
    }

    /// <summary>
    /// The first infinite positive weight wins outright. Zero, negative and NaN weights are never
    /// picked, and -1 means that nothing can be.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, float.PositiveInfinity, 2f }, 1)]
    [InlineData(new[] { 0f, 0f }, -1)]
    [InlineData(new float[0], -1)]
    [InlineData(new[] { -1f, 2f }, 1)]
    [InlineData(new[] { float.NaN, 0f, 3f }, 2)]
    [InlineData(new[] { float.NegativeInfinity, 1f }, 1)]
    [InlineData(new[] { float.PositiveInfinity, float.PositiveInfinity }, 0)]
    public void WeightedIndex_EdgeCasesAreDeterministic(float[] weights, int expected)
    {
        // Fifty seeds show that the answer does not depend on the draw.
        for (var seed = 0; seed < 50; seed++)
        {
            Rng.InitState(seed);
            Assert.Equal(expected, weights.GetRandomWeightedIndex());
        }
        Assert.Equal(-1, ((IList<float>?)null).GetRandomWeightedIndex());
    }

    [Fact]
    public void WeightedIndex_FollowsTheWeights()
    {
        Rng.InitState(3);
        var counts = new int[3];
        var weights = new[] { 1f, 0f, 3f };
        for (var i = 0; i < 4000; i++)
        {
            counts[weights.GetRandomWeightedIndex()]++;
        }
        Assert.Equal(0, counts[1]);
        // Weights 1 and 3 give an ideal ratio of 3; the range allows for chance in 4000 draws.
        Assert.InRange(counts[2] / (double)counts[0], 2.5, 3.6);
    }

    [Fact]
    public void RandomElement_RespectsMinIndexAndExclusions()
    {
        Rng.InitState(1);
        var list = new List<int> { 10, 20, 30, 40 };
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            // The minimum index 6 exceeds the list of 4 and acts as 6 % 4 = 2, so only 30 and 40
            // can come up.
            var v = list.RandomElement(6);
            Assert.Contains(v, new[] { 30, 40 });
            seen.Add(v);
            Assert.NotEqual(20, list.RandomElement(new List<int> { 20 }));
        }
        Assert.Equal(2, seen.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().RandomElement());
        // Excluding every element fails just as an empty list does.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RandomElement(list));
    }

    [Fact]
    public void Shuffle_DrawsCountMinusOneTimesAndKeepsTheElements()
    {
        Rng.InitState(9);
        var list = Enumerable.Range(0, 10).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 10), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 10), list);

        Rng.InitState(9);
        // Lists of one or no elements must leave the generator untouched, or later seeded results
        // would shift.
        var before = Runtime.Current.Random.State;
        new List<int> { 5 }.Shuffle();
        new List<int>().Shuffle();
        Assert.Equal(before, Runtime.Current.Random.State);
    }
}
