using System.Diagnostics;

namespace Tolvane.App.Sdk;

/// <summary>A steady stopwatch started at construction.</summary>
public sealed class TimeService : ITimeService
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    /// <inheritdoc />
    public long ElapsedMilliseconds => _stopwatch.ElapsedMilliseconds;
}
