using System.Diagnostics;
using Heist.Platform.Ui;

namespace Heist.Bench;

/// <summary>
/// A live scene and its bare Raylib-cs copy timed frame by frame in turn, in one window: a live frame, a bare
/// frame, and both again with the minimaps switched off, round after round. Taken in turn, the three share
/// whatever else the machine is doing, so their ratios hold on a busy machine where separate runs would not.
/// Then what steady play allocates, over a few seconds of live frames.
/// </summary>
public static class SideBySide
{
    public readonly record struct Figures(
        double BareMedianMs, double LiveMedianMs, double LiveP99Ms, double BareP99Ms, double? MiniMapMs, double? MiniMapBeyondPictureMs,
        long AllocatedPerFrame)
    {
        public double Ratio => LiveMedianMs / BareMedianMs;
        public double Hitch => LiveP99Ms / LiveMedianMs;
        public double BareHitch => BareP99Ms / BareMedianMs;
    }

    /// <param name="live">The scene, past its start (its still things batched, the minimap's ground laid).</param>
    /// <param name="rounds">Frames timed of each kind.</param>
    public static Figures Measure(LiveScene live, int rounds)
    {
        var bare = new BarePicture(live);
        bool maps = live.World.Components.Any(c => c is MiniMap { IsActiveAndEnabled: true });
        var bareWithoutMaps = maps ? new BarePicture(live, miniMaps: false) : null;
        var liveMs = new double[rounds];
        var bareMs = new double[rounds];
        var mapMs = new double[maps ? rounds : 0];
        var bareMapMs = new double[maps ? rounds : 0];
        for (int i = 0; i < 60; i++)
        {
            live.Frame();
            bare.Draw();
        }
        for (int i = 0; i < rounds; i++)
        {
            liveMs[i] = Timed(live.Frame);
            bareMs[i] = Timed(bare.Draw);
            if (bareWithoutMaps == null) continue;
            LevelViews.MiniMaps(live, on: false);
            double withoutMap = Timed(live.Frame);
            LevelViews.MiniMaps(live, on: true);
            // The minimap's cost: this round's live frame over the next one without it; and the same for the bare
            // loop's plain square, the least that showing a picture there costs.
            mapMs[i] = liveMs[i] - withoutMap;
            bareMapMs[i] = bareMs[i] - Timed(bareWithoutMaps.Draw);
        }
        long allocated = SteadyAllocation(live);
        double? map = maps ? Median(mapMs) : null, beyond = maps ? Median(mapMs) - Median(bareMapMs) : null;
        return new Figures(Median(bareMs), Median(liveMs), Percentile(liveMs, 0.99), Percentile(bareMs, 0.99), map, beyond, allocated);
    }

    private static double Timed(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return Ms(Stopwatch.GetTimestamp() - start);
    }

    /// <summary>
    /// Bytes the game thread allocates per live frame in steady play: the least of three rounds of two seconds (so
    /// once-a-second label updates are in each), so that a one-off (the runtime compiling a method again) does
    /// not count.
    /// </summary>
    private static long SteadyAllocation(LiveScene live)
    {
        const int frames = 120;
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) live.Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (least + frames - 1) / frames;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int at = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[at];
    }
}
