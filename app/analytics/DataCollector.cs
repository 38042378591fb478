/*
 * Counts samples in an array where the index is the sample value, so the statistics need no stored
 * samples. Add clamps a value into the array, and the mean and percentiles therefore see the
 * clamped value. Nothing is cached: each statistic scans the buckets again when read.
 */
namespace Tolvane.App.Analytics;

/// <summary>A histogram over one integer array; allocates only at construction.</summary>
public sealed class DataCollector : IDataCollector
{
    private readonly int[] _buckets;

    /// <summary>A histogram of <paramref name="size"/> buckets (at least 1).</summary>
    public DataCollector(int size)
    {
        // Add clamps to the range 0 to length - 1, which needs at least one bucket.
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        _buckets = new int[size];
    }

    /// <inheritdoc />
    public int Size => _buckets.Length;

    /// <inheritdoc />
    public int Min
    {
        get
        {
            for (int i = 0; i < _buckets.Length; i++)
            {
                if (_buckets[i] > 0)
                {
                    return i;
                }
            }

            return _buckets.Length - 1;
        }
    }

    /// <inheritdoc />
    public int Max
    {
        get
        {
            for (int i = _buckets.Length - 1; i >= 0; i--)
            {
                if (_buckets[i] > 0)
                {
                    return i;
                }
            }

            return _buckets.Length - 1;
        }
    }

    /// <inheritdoc />
    public int Average
    {
        get
        {
            long count = Count;

            // A view torn down before its first frame has no samples; its average is reported as 0.
            return count == 0 ? 0 : (int)(Sum / count);
        }
    }

    /// <inheritdoc />
    public int Median => GetPercentile(50);

    private long Sum
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _buckets.Length; i++)
            {
                // Widened before multiplying, since 3,000,000 samples in bucket 1,000 give
                // 3,000,000,000, beyond an int.
                sum += (long)_buckets[i] * i;
            }

            return sum;
        }
    }

    private long Count
    {
        get
        {
            long count = 0;
            for (int i = 0; i < _buckets.Length; i++)
            {
                count += _buckets[i];
            }

            return count;
        }
    }

    /// <inheritdoc />
    public int this[int index]
    {
        get => _buckets[index];
        // Replaces the count outright, without the clamping of Add; an index outside the array
        // throws.
        set => _buckets[index] = value;
    }

    /// <inheritdoc />
    public int GetPercentile(int percentile)
    {
        // The cast drops the fraction: counts 0, 3, 1 give a 50th percentile threshold of 2,
        // reached at bucket 1. Without samples the threshold is 0, so bucket 0 is returned.
        long threshold = (long)(percentile / 100f * Count);
        long total = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            total += _buckets[i];
            if (total >= threshold)
            {
                return i;
            }
        }

        // Reached when the threshold exceeds the total, as with percentile 150 of 10 samples.
        return 0;
    }

    /// <inheritdoc />
    public void Add(int data) => _buckets[Math.Clamp(data, 0, _buckets.Length - 1)]++;

    /// <inheritdoc />
    public void Clear() => Array.Clear(_buckets);
}
