using Engine;

namespace Kernel;

/// <summary>Operations on indexable lists. Random draws use the engine's single global generator.</summary>
public static class ListEx
{
    /// <summary>The element after the first one equal to <paramref name="element"/>; the empty value after the last.</summary>
    public static T? GetNext<T>(this IList<T> list, T element)
    {
        var i = list.IndexOf(element);
        return i + 1 < list.Count ? list[i + 1] : default;
    }

    /// <summary>The element after the first one equal to <paramref name="element"/>, wrapping; the first when absent.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T GetNextInLoop<T>(this IList<T> list, T element)
    {
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(list), "GetNextInLoop of an empty list.");
        }
        var i = list.IndexOf(element);
        return list[(i + 1) % list.Count];
    }

    /// <summary>A uniform random element at an index from <c>minIndex mod count</c> to the end.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T RandomElement<T>(this IList<T> list, int minIndex = 0)
    {
        if (list.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(list), "RandomElement of an empty list.");
        }
        var min = ((minIndex % list.Count) + list.Count) % list.Count;
        return list[Rng.Range(min, list.Count)];
    }

    /// <summary>A uniform random element of those that <paramref name="except"/> does not contain (duplicates kept).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Every element is excluded.</exception>
    public static T RandomElement<T>(this IList<T> list, IList<T> except)
    {
        var remaining = new List<T>(list.Count);
        foreach (var e in list)
        {
            if (!except.Contains(e))
            {
                remaining.Add(e);
            }
        }
        return remaining.RandomElement(0);
    }

    /// <summary>In place: for each position but the last, swaps in an element drawn from it to the end.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// An index drawn with probability proportional to its weight. A +∞ weight wins at once (the first such);
    /// weights ≤ 0, NaN and −∞ are never chosen; −1 for a null or empty list or when nothing can be chosen.
    /// </summary>
    public static int GetRandomWeightedIndex(this IList<float>? weights)
    {
        if (weights is null || weights.Count == 0)
        {
            return -1;
        }
        var sum = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            var w = weights[i];
            if (float.IsPositiveInfinity(w))
            {
                return i;
            }
            if (w >= 0)
            {
                sum += w;
            }
        }
        var r = Rng.Value;
        var cumulative = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            var w = weights[i];
            if (w <= 0 || float.IsNaN(w))
            {
                continue;
            }
            cumulative += w / sum;
            if (r <= cumulative)
            {
                return i;
            }
        }
        return -1;
    }
}
