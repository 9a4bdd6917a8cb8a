using System.Diagnostics;
using Heist.Platform.Ui;

namespace Heist.Bench;

/// <summary>
/// A live scene and its bare Raylib-cs copies timed frame by frame in turn, in one window: a live frame, a frame of
/// the fair loop (<see cref="FairPicture"/>), one of the naive loop (<see cref="BarePicture"/>), and the live and fair
/// ones again with the minimaps switched off, round after round. Taken in turn, they share whatever else the
/// machine is doing, so their ratios hold on a busy machine where separate runs would not. Then what steady play
/// allocates, over a few seconds of live frames.
/// </summary>
public static class SideBySide
{
    public readonly record struct Figures(
        double FairMedianMs, double NaiveMedianMs, double LiveMedianMs, double LiveP99Ms, double FairP99Ms, double PairedRatio,
        double? MiniMapMs, double? MiniMapBeyondPictureMs, long AllocatedPerFrame)
    {
        /// <summary>Live over fair, median over median.</summary>
        public double Ratio => LiveMedianMs / FairMedianMs;
        public double NaiveRatio => LiveMedianMs / NaiveMedianMs;
        public double Hitch => LiveP99Ms / LiveMedianMs;
        public double FairHitch => FairP99Ms / FairMedianMs;
    }

    /// <param name="live">The scene, past its start (its still things batched, the minimap's ground laid).</param>
    /// <param name="rounds">Frames timed of each kind.</param>
    public static Figures Measure(LiveScene live, int rounds)
    {
        var fair = new FairPicture(live);
        var naive = new BarePicture(live);
        bool maps = live.World.Components.Any(c => c is MiniMap { IsActiveAndEnabled: true });
        var fairWithoutMaps = maps ? new FairPicture(live, miniMaps: false) : null;
        var liveMs = new double[rounds];
        var fairMs = new double[rounds];
        var naiveMs = new double[rounds];
        var paired = new double[rounds];
        var mapMs = new double[maps ? rounds : 0];
        var fairMapMs = new double[maps ? rounds : 0];
        for (int i = 0; i < 60; i++)
        {
            live.Frame();
            fair.Draw();
            naive.Draw();
        }
        for (int i = 0; i < rounds; i++)
        {
            liveMs[i] = Timed(live.Frame);
            fairMs[i] = Timed(fair.Draw);
            naiveMs[i] = Timed(naive.Draw);
            paired[i] = liveMs[i] / fairMs[i];
            if (fairWithoutMaps == null) continue;
            LevelViews.MiniMaps(live, on: false);
            double withoutMap = Timed(live.Frame);
            LevelViews.MiniMaps(live, on: true);
            // The minimap's cost: this round's live frame over the next one without it; and the same for the fair
            // loop's plain square, the least that showing a picture there costs.
            mapMs[i] = liveMs[i] - withoutMap;
            fairMapMs[i] = fairMs[i] - Timed(fairWithoutMaps.Draw);
        }
        long allocated = SteadyAllocation(live);
        double? map = maps ? Median(mapMs) : null, beyond = maps ? Median(mapMs) - Median(fairMapMs) : null;
        return new Figures(Median(fairMs), Median(naiveMs), Median(liveMs), Percentile(liveMs, 0.99), Percentile(fairMs, 0.99),
            Median(paired), map, beyond, allocated);
    }

    /// <summary>
    /// A view that moves: before each live frame <paramref name="move"/> puts the player where the frame wants it,
    /// and the fair loop then draws from where the live camera stood that frame, so both draw the same path.
    /// Their still things are the scene's at the start; the fair loop draws the moving ones where the live frame had them.
    /// </summary>
    /// <param name="pictures">A folder to write the last round's live and fair pictures into, or null.</param>
    public static (double FairMedianMs, double LiveMedianMs, double LiveP99Ms, double PairedRatio) MeasureMoving(LiveScene live, int rounds, Action<int> move,
        string? pictures = null)
    {
        var fair = new FairPicture(live) { FollowMoving = true };
        var main = live.Render.MainCamera!;
        var liveMs = new double[rounds];
        var fairMs = new double[rounds];
        var paired = new double[rounds];
        for (int i = -60; i < rounds; i++)
        {
            move(i + 60);
            long start = Stopwatch.GetTimestamp();
            live.Frame();
            double l = Ms(Stopwatch.GetTimestamp() - start);
            var view = live.Render.ViewOf(main);
            start = Stopwatch.GetTimestamp();
            fair.Draw(view);
            double f = Ms(Stopwatch.GetTimestamp() - start);
            if (i < 0) continue;
            (liveMs[i], fairMs[i], paired[i]) = (l, f, l / f);
        }
        if (pictures != null)
        {
            Directory.CreateDirectory(pictures);
            live.Frame();
            Raylib_cs.Raylib.UnloadImage(Pictures.Save(Path.Combine(pictures, "moving-live.png")));
            fair.Draw(live.Render.ViewOf(main));
            Raylib_cs.Raylib.UnloadImage(Pictures.Save(Path.Combine(pictures, "moving-fair.png")));
        }
        return (Median(fairMs), Median(liveMs), Percentile(liveMs, 0.99), Median(paired));
    }

    internal static double Timed(Action frame)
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

    internal static double Median(double[] values) => Percentile(values, 0.5);

    internal static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int at = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[at];
    }
}
