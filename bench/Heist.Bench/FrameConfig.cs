using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace Heist.Bench;

/// <summary>
/// Times single frames: each measurement is one frame, nothing is thrown away as an outlier (a hitch is what
/// we look for), and no collection is forced between frames (so a frame that allocates pays for it).
/// </summary>
public sealed class FrameConfig : ManualConfig
{
    public const int Frames = 1000;

    public FrameConfig()
    {
        AddJob(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(120)
            .WithIterationCount(Frames)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithGcForce(false)
            .WithOutlierMode(OutlierMode.DontRemove));
        AddColumn(StatisticColumn.Median, FrameColumn.P99, FrameColumn.P99OverMedian, FrameColumn.MedianRatio);
        HideColumns(Column.Error, Column.StdDev, Column.RatioSD);
        WithOptions(ConfigOptions.DisableLogFile);
    }
}
