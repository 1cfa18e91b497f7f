/*
 * Keeps frame times in a fixed ring where Add overwrites the oldest once it is full; the mean and
 * median are computed on request.
 */
namespace Engine.Raylib;

/// <summary>The last frame times in milliseconds (a ring of 4096), for the overlay and the end-of-run median.</summary>
internal sealed class FrameStats
{
    private readonly double[] ring = new double[4096];
    private double[] sortScratch = [];
    /// <summary>
    /// The slot the next Add writes, so the newest sample lies just before it.
    /// </summary>
    private int next;

    public int Count { get; private set; }

    public double Last { get; private set; }

    public void Add(double ms)
    {
        Last = ms;
        ring[next] = ms;
        next = (next + 1) % ring.Length;
        Count = Math.Min(Count + 1, ring.Length);
    }

    /// <summary>Mean of the most recent <paramref name="n"/> frames.</summary>
    public double Mean(int n)
    {
        n = Math.Min(n, Count);
        if (n == 0)
        {
            return 0;
        }
        double sum = 0;
        for (var i = 1; i <= n; i++)
        {
            // Adding the length keeps the index from going negative: with next at 0, i = 1 reads
            // slot 4095.
            sum += ring[(next - i + ring.Length) % ring.Length];
        }
        return sum / n;
    }

    public double MedianMilliseconds
    {
        get
        {
            if (Count == 0)
            {
                return 0;
            }
            if (sortScratch.Length != Count)
            {
                sortScratch = new double[Count];
            }
            // Sorting a copy leaves the ring in time order for Mean. Until the ring is full, its
            // samples fill the first Count slots.
            Array.Copy(ring, sortScratch, Count);
            Array.Sort(sortScratch);
            return Count % 2 == 1 ? sortScratch[Count / 2] : (sortScratch[Count / 2 - 1] + sortScratch[Count / 2]) / 2;
        }
    }
}
