/*
 * Extends BenchmarkDotNet's summary table with two kinds of column, both computed from the result
 * statistics of a benchmark case. The library keeps those times in nanoseconds per operation, so
 * one column scales a percentile down to microseconds and the other turns the mean into a rate. A
 * benchmark config adds instances, and the summary then asks each for its cell text. A case
 * without statistics gets a dash instead of a number.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace MahjongTable.Bench;

/// <summary>A percentile of the measured times, in microseconds (of single operations when each measurement is one).</summary>
sealed class RelayPercentileColumn(int percentile) : IColumn
{
    /// <summary>
    /// The percentile is part of the id, so that several instances, such as 50 and 99, stay
    /// distinct columns in one table.
    /// </summary>
    public string Id => $"Relay.P{percentile}";
    public string ColumnName => $"P{percentile} (us)";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => percentile;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{percentile}th percentile of the time per operation, in microseconds";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // Nanoseconds over 1000 give microseconds: 12,340 ns shows as 12.3.
        return statistics == null ? "-" : (statistics.Percentiles.Percentile(percentile) / 1000).ToString("0.0");
    }
}

/// <summary>Messages per second implied by the mean time per message.</summary>
sealed class RelayThroughputColumn : IColumn
{
    public string Id => "Relay.MessagesPerSecond";
    public string ColumnName => "Msg/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "messages per second (1 / mean time per message)";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        // The pattern rejects a missing mean as well as zero, which keeps the division defined. A
        // mean of 20,000 ns gives 1e9 / 20,000 = 50,000 messages per second.
        return mean is > 0 ? (1e9 / mean.Value).ToString("N0") : "-";
    }
}
