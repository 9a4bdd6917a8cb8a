using System.Diagnostics;
using System.Globalization;
using Heist.Platform.Core;

namespace Heist.Platform.Hosting;

/// <summary>
/// How a run's frames went, scene by scene, as its player met them (--frame-stats): each frame's time (the
/// world's frame, the picture and its showing, the wait for the frame rate included), and after the scene's first
/// frame what the game thread allocated and how many collections came. A frame belongs to the scene it drew, so
/// the frame that loads a scene is that scene's first. When the scene changes, and when the run ends, one line
/// sums the scene up in the log. Each frame writes one number into room taken at the start; past an hour of
/// frames in one scene the oldest are overwritten, which keeps the memory of any run bounded.
/// </summary>
public sealed class FrameStatistics
{
    /// <summary>The span of play whose frames are compared with their own median.</summary>
    public const double WindowSeconds = 10;
    private const int Capacity = 60 * 60 * 60;

    private readonly double[] _ms;
    private long _frames;
    private Scene? _scene;
    private long _allocatedAfterFirst;
    private readonly int[] _collectionsAfterFirst = new int[3];

    public FrameStatistics(int capacity = Capacity) => _ms = new double[Math.Max(2, capacity)];

    /// <summary>The figures of the last scene summed up (for tests and tools).</summary>
    public Summary? Last { get; private set; }

    /// <summary>
    /// After each frame, with the <see cref="Stopwatch"/> times it began at, its world's frame ended at and its
    /// picture was handed over at (the rest is showing it, and waiting for the frame rate).
    /// </summary>
    public void FrameEnded(World world, long startedAt, long worldEnded, long drawn)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Ms(now - startedAt);
        var scene = world.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            Finish(world.Log);
            _scene = scene;
        }
        if (_frames > 0) KeepIfSlow(new Slow(_frames, ms, Ms(worldEnded - startedAt), Ms(drawn - worldEnded), Ms(now - drawn)));
        Add(ms);
    }

    /// <summary>One of the slowest frames after the first, with where its time went.</summary>
    public readonly record struct Slow(long Frame, double Ms, double WorldMs, double PictureMs, double ShownMs);

    private const int SlowKept = 5;
    private readonly Slow[] _slowest = new Slow[SlowKept];
    private int _slowCount;

    private void KeepIfSlow(in Slow frame)
    {
        if (_slowCount < SlowKept) _slowest[_slowCount++] = frame;
        else
        {
            int least = 0;
            for (int i = 1; i < SlowKept; i++) if (_slowest[i].Ms < _slowest[least].Ms) least = i;
            if (frame.Ms <= _slowest[least].Ms) return;
            _slowest[least] = frame;
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>A frame of the current scene that took <paramref name="ms"/> milliseconds.</summary>
    public void Add(double ms)
    {
        _ms[_frames % _ms.Length] = ms;
        _frames++;
        if (_frames != 1) return;
        // Play begins after the first frame: what loading and the first picture allocate is not play's.
        _allocatedAfterFirst = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < 3; g++) _collectionsAfterFirst[g] = GC.CollectionCount(g);
    }

    /// <summary>Sums up the current scene's frames in the log and starts afresh.</summary>
    public void Finish(DebugLog log)
    {
        // One frame (the launch scene's, run on the way to a level) tells nothing.
        if (_frames >= 2)
        {
            Last = Summarize(_scene?.Name ?? "no scene");
            log.Info(Describe(Last.Value));
            if (_slowCount > 0) log.Info(DescribeSlowest());
        }
        _frames = 0;
        _slowCount = 0;
    }

    public readonly record struct Summary(string Scene, long Frames, double FirstMs, double MedianMs, long SlowestFrame, double SlowestMs,
        double WorstSpanP99OverMedian, int WorstSpan, int Spans, long AllocatedBytes, int Gen0, int Gen1, int Gen2,
        double HeapMegabytes = 0, double ResidentMegabytes = 0)
    {
        /// <summary>The slowest frame after the first, against the median.</summary>
        public double SlowestOverMedian => MedianMs > 0 ? SlowestMs / MedianMs : 0;
    }

    /// <summary>The current scene's figures: its first frame, then the others, in spans of about ten seconds.</summary>
    public Summary Summarize(string scene)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAfterFirst;
        int Collections(int g) => GC.CollectionCount(g) - _collectionsAfterFirst[g];
        int kept = (int)Math.Min(_frames, _ms.Length);
        long firstKept = _frames - kept;
        var times = new double[kept];
        for (int i = 0; i < kept; i++) times[i] = _ms[(firstKept + i) % _ms.Length];
        double first = firstKept == 0 ? times[0] : double.NaN;
        int from = firstKept == 0 ? 1 : 0;
        var rest = times.AsSpan(from);
        double median = Percentile(rest, 0.5);
        int slowest = -1;
        double slowestMs = 0;
        for (int i = 0; i < rest.Length; i++)
            if (rest[i] > slowestMs) (slowest, slowestMs) = (i, rest[i]);

        // Spans of consecutive frames adding up to ten seconds; the last one, shorter, counts when it has a second.
        double worst = 0, span = 0;
        int worstSpan = -1, spans = 0, start = 0;
        for (int i = 0; i < rest.Length; i++)
        {
            span += rest[i];
            bool last = i == rest.Length - 1;
            if (span < WindowSeconds * 1000 && !last) continue;
            if (span >= 1000 || spans == 0)
            {
                var window = rest[start..(i + 1)];
                double ratio = Percentile(window, 0.99) / Math.Max(1e-9, Percentile(window, 0.5));
                if (ratio > worst) (worst, worstSpan) = (ratio, spans);
                spans++;
            }
            start = i + 1;
            span = 0;
        }
        return new Summary(scene, _frames, first, median, slowest < 0 ? -1 : firstKept + from + slowest, slowestMs, worst, worstSpan, spans,
            _frames > 1 ? allocated : 0, _frames > 1 ? Collections(0) : 0, _frames > 1 ? Collections(1) : 0, _frames > 1 ? Collections(2) : 0,
            GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, Environment.WorkingSet / 1048576.0);
    }

    /// <summary>One line for the log.</summary>
    public static string Describe(in Summary s)
    {
        var inv = CultureInfo.InvariantCulture;
        string first = double.IsNaN(s.FirstMs) ? "" : string.Create(inv, $"the first {s.FirstMs:0} ms; ");
        string resident = s.ResidentMegabytes > 0 ? string.Create(inv, $", the process {s.ResidentMegabytes:0} MB resident") : "";
        return string.Create(inv,
            $"Frame statistics of {s.Scene}: {s.Frames} frames; {first}after it the median {s.MedianMs:0.00} ms, the slowest frame {s.SlowestFrame} at {s.SlowestMs:0.0} ms ({s.SlowestOverMedian:0.00} × the median); " +
            $"p99 over the median, worst of {s.Spans} spans of {WindowSeconds:0} s: {s.WorstSpanP99OverMedian:0.00} (span {s.WorstSpan + 1}); " +
            $"after the first frame {s.AllocatedBytes / 1024.0:0} KB allocated on the game thread, collections of generation 0: {s.Gen0}, 1: {s.Gen1}, 2: {s.Gen2}; " +
            $"the managed heap {s.HeapMegabytes:0} MB committed{resident}.");
    }

    private string DescribeSlowest()
    {
        var inv = CultureInfo.InvariantCulture;
        var slowest = _slowest.AsSpan(0, _slowCount).ToArray();
        Array.Sort(slowest, (a, b) => b.Ms.CompareTo(a.Ms));
        return "Frame statistics, the slowest frames after the first: " + string.Join("; ", slowest.Select(f => string.Create(inv,
            $"frame {f.Frame} {f.Ms:0.0} ms (the world {f.WorldMs:0.0}, the picture handed over {f.PictureMs:0.0}, shown {f.ShownMs:0.0})"))) + ".";
    }

    private static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.IsEmpty) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int at = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[at];
    }
}
