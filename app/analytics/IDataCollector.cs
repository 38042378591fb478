namespace Tolvane.App.Analytics;

/// <summary>A fixed-size histogram of non-negative integers.</summary>
public interface IDataCollector
{
    /// <summary>The count of bucket <paramref name="index"/>.</summary>
    int this[int index] { get; }

    /// <summary>The number of buckets.</summary>
    int Size { get; }

    /// <summary>The first bucket with a count; the last bucket when all are empty.</summary>
    int Min { get; }

    /// <summary>The last bucket with a count; the last bucket when all are empty.</summary>
    int Max { get; }

    /// <summary>The truncated mean of the samples; 0 when there are none.</summary>
    int Average { get; }

    /// <summary>The 50th percentile.</summary>
    int Median { get; }

    /// <summary>The first bucket at which the running count reaches <paramref name="percentile"/> per cent of all samples.</summary>
    int GetPercentile(int percentile);

    /// <summary>Counts <paramref name="data"/>, clamped into the buckets.</summary>
    void Add(int data);

    /// <summary>Empties every bucket.</summary>
    void Clear();
}
