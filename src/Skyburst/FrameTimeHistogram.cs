namespace Skyburst;

/// <summary>
/// The wall times of every frame of a run, however long, in a fixed table of buckets: a percentile read from it is
/// at most 1 % above the true one, and the maximum is exact. Adding a frame allocates nothing.
/// </summary>
/// <remarks>
/// Bucket 0 holds times up to 1 µs; bucket i holds times in (1 µs · 1.01^(i−1), 1 µs · 1.01^i]; the last one holds
/// everything from about 100 s up. A percentile is the upper edge of the bucket its rank falls in, never above the
/// maximum. The rank is that of the sorted times' element ⌊n·q⌋ (the median of an even count is the upper one).
/// </remarks>
internal sealed class FrameTimeHistogram
{
    private const double SmallestMs = 0.001;
    private const double LargestMs = 100_000;
    private static readonly double LogGrowth = Math.Log(1.01);
    private static readonly int Buckets = (int)Math.Ceiling(Math.Log(LargestMs / SmallestMs) / LogGrowth) + 2;

    private readonly long[] _counts = new long[Buckets];

    public long Count { get; private set; }

    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        if (double.IsNaN(ms) || ms < 0) ms = 0;
        _counts[BucketOf(ms)]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The time below which the fraction <paramref name="q"/> of the frames fall; 0 without frames.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        var rank = Math.Min(Count - 1, (long)(Count * q));
        long seen = 0;
        for (var i = 0; i < Buckets; i++)
        {
            seen += _counts[i];
            if (seen > rank) return Math.Min(UpperEdge(i), MaxMs);
        }
        return MaxMs;
    }

    private static int BucketOf(double ms)
    {
        if (ms <= SmallestMs) return 0;
        var i = 1 + (int)(Math.Log(ms / SmallestMs) / LogGrowth);
        // The logarithm can land a time exactly on an edge one bucket too high or too low.
        if (i > 1 && ms <= UpperEdge(i - 1)) i--;
        else if (ms > UpperEdge(i)) i++;
        return Math.Min(i, Buckets - 1);
    }

    private static double UpperEdge(int i) => i >= Buckets - 1 ? double.PositiveInfinity : SmallestMs * Math.Pow(1.01, i);
}
