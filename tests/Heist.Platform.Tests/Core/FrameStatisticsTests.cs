using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Core;

public sealed class FrameStatisticsTests
{
    // 20 s at 60 frames a second after a slow first frame; the second span of ten seconds has a hitch in 2 % of it.
    private static FrameStatistics TwentySeconds(double hitchMs)
    {
        var stats = new FrameStatistics();
        stats.Add(900);
        for (int i = 0; i < 1200; i++) stats.Add(i >= 600 && i % 50 == 0 ? hitchMs : 16.5);
        return stats;
    }

    [Fact]
    public void The_first_frame_stands_apart_and_each_ten_seconds_is_measured_against_its_own_median()
    {
        var s = TwentySeconds(40).Summarize("Gameplay");
        Assert.Equal((1201L, 900.0, 16.5), (s.Frames, s.FirstMs, s.MedianMs));
        Assert.Equal((601L, 40.0), (s.SlowestFrame, s.SlowestMs)); // frame 0 is the first, not counted as a hitch
        Assert.Equal((2, 1), (s.Spans, s.WorstSpan));
        Assert.Equal(40 / 16.5, s.WorstSpanP99OverMedian, 3);
        Assert.Contains("Frame statistics of Gameplay: 1201 frames; the first 900 ms; after it the median 16.50 ms, the slowest frame 601 at 40.0 ms (2.42 × the median)",
            FrameStatistics.Describe(s));
    }

    [Fact]
    public void Past_its_room_the_oldest_frames_give_way_and_the_first_is_no_longer_told()
    {
        var stats = new FrameStatistics(capacity: 100);
        stats.Add(900);
        for (int i = 0; i < 150; i++) stats.Add(i == 140 ? 30 : 16);
        var s = stats.Summarize("Town");
        Assert.Equal(151, s.Frames);
        Assert.True(double.IsNaN(s.FirstMs));
        Assert.Equal((141L, 30.0, 16.0), (s.SlowestFrame, s.SlowestMs, s.MedianMs));
    }
}
