/*
 * Adds a column to the BenchmarkDotNet summary: the library asks GetValue for the text of each
 * case, and the short overload passes on to the one that formats the percentile.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tolvane.Bench.Rendering;

/// <summary>The 99th percentile of the measured operation times, in milliseconds.</summary>
internal sealed class P99Column : IColumn
{
    public string Id => "P99";

    public string ColumnName => "P99 [ms]";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "99th percentile of the operation time";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Statistics are in nanoseconds, so 16,700,000 prints as 16.700, with a point in any
        // culture. A case without a report or statistics shows a dash.
        double? nanoseconds = summary[benchmarkCase]?.ResultStatistics?.Percentiles.Percentile(99);
        return nanoseconds is null ? "-" : (nanoseconds.Value / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
