using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Heist.Bench;

/// <summary>
/// Columns for benchmarks that time one frame per measurement: the 99th-percentile frame, how far it lies above
/// the median, and the median against the baseline's median (a hitch or a slow start shifts the mean, not the median).
/// </summary>
public sealed class FrameColumn : IColumn
{
    public enum Kind { P99, P99OverMedian, MedianRatio }

    private readonly Kind _kind;

    private FrameColumn(Kind kind) => _kind = kind;

    public static readonly IColumn P99 = new FrameColumn(Kind.P99);
    public static readonly IColumn P99OverMedian = new FrameColumn(Kind.P99OverMedian);
    public static readonly IColumn MedianRatio = new FrameColumn(Kind.MedianRatio);

    public string Id => "Frame" + _kind;
    public string ColumnName => _kind switch
    {
        Kind.P99 => "P99",
        Kind.P99OverMedian => "P99/Median",
        _ => "Median ratio",
    };
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10 + (int)_kind;
    public bool IsNumeric => true;
    public UnitType UnitType => _kind == Kind.P99 ? UnitType.Time : UnitType.Dimensionless;
    public string Legend => _kind switch
    {
        Kind.P99 => "99th percentile of the measured frames",
        Kind.P99OverMedian => "99th percentile over the median (hitches)",
        _ => "median over the baseline's median in the same run",
    };

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var value = Value(summary, benchmarkCase);
        if (value is not double v) return "?";
        return _kind == Kind.P99 ? $"{v / 1e6:0.00} ms" : $"{v:0.00}";
    }

    /// <summary>The column's figure (nanoseconds for the percentile), or null when the case did not run.</summary>
    public double? Value(Summary summary, BenchmarkCase benchmarkCase) => _kind switch
    {
        Kind.P99 => FrameStats.P99(summary, benchmarkCase),
        Kind.P99OverMedian => FrameStats.P99(summary, benchmarkCase) / FrameStats.Median(summary, benchmarkCase),
        _ => FrameStats.MedianRatio(summary, benchmarkCase),
    };
}

/// <summary>Frame figures read off a summary.</summary>
public static class FrameStats
{
    public static double? Median(Summary summary, BenchmarkCase c) => summary[c]?.ResultStatistics?.Median;

    public static double? P99(Summary summary, BenchmarkCase c) => summary[c]?.ResultStatistics?.Percentiles.Percentile(99);

    public static double? MedianRatio(Summary summary, BenchmarkCase c)
    {
        var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(c));
        if (baseline == null) return null;
        return Median(summary, c) / Median(summary, baseline);
    }
}
