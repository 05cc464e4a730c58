/*
 * Counts latencies in fixed buckets, so adding a sample costs the same however many there are. It
 * takes no locks: each driver thread fills its own instance, and Merge sums them for Percentile.
 */
namespace Skirmish.Bench.Network;

/// <summary>Latencies in 10 µs buckets up to one second; merged across driver threads at the end.</summary>
internal sealed class LatencyHistogram
{
    private const int BucketMicros = 10;
    /// <summary>
    /// Indexes 0 to 99,999 cover the first second; the last bucket takes 1000 ms and above.
    /// </summary>
    private readonly long[] _buckets = new long[100_001];

    public long Count { get; private set; }

    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        if (ms < 0)
        {
            ms = 0;
        }

        // 0.025 ms is 25 µs, 2.5 buckets, so it lands in bucket 2.
        var i = (int)Math.Min(ms * 1000 / BucketMicros, _buckets.Length - 1);
        _buckets[i]++;
        Count++;
        MaxMs = Math.Max(MaxMs, ms);
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < _buckets.Length; i++)
        {
            _buckets[i] += other._buckets[i];
        }

        Count += other.Count;
        MaxMs = Math.Max(MaxMs, other.MaxMs);
    }

    public void Clear()
    {
        Array.Clear(_buckets);
        Count = 0;
        MaxMs = 0;
    }

    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        // Rank of the wanted sample: the 100th of 200 for p = 0.5.
        var target = (long)Math.Ceiling(Count * p);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target)
            {
                // Returns the bucket's upper edge: 0.03 ms for bucket 2.
                return (i + 1) * BucketMicros / 1000.0;
            }
        }

        return MaxMs;
    }
}
