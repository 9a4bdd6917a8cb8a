using System.Diagnostics;
using System.Globalization;

namespace Heist.Bench;

/// <summary>
/// A scene's first drawn frames in a fresh process, as a player meets them: the time of frame 0, the slowest of
/// the next ones against their median, and the resident memory before the first frame and after a few of them.
/// One line of figures, for comparing builds in turn on a busy machine.
/// </summary>
public static class FirstFrames
{
    public static void Run(string scene, int level, int frames = 120)
    {
        var clock = Stopwatch.StartNew();
        using var live = new LiveScene(scene, level);
        double openMs = clock.Elapsed.TotalMilliseconds;
        double before = ResidentMegabytes();
        var ms = new double[frames];
        var memory = new Dictionary<int, double>();
        string parts = "";
        for (int i = 0; i < frames; i++)
        {
            ms[i] = SideBySide.Timed(live.Frame);
            if (i == 0)
            {
                var p = live.Render.LastFrame;
                parts = string.Create(CultureInfo.InvariantCulture,
                    $" (of it, handing the picture over: batches {Ms(p.Batches):0} ms, offscreen views {Ms(p.Offscreen):0} ms, cameras {Ms(p.Cameras):0} ms, interface {Ms(p.Overlays):0} ms)");
            }
            if (i is 0 or 1 or 2 or 10 or 11 || i == frames - 1) memory[i] = ResidentMegabytes();
        }
        var rest = ms[1..];
        double median = SideBySide.Median(rest);
        int slowest = Array.IndexOf(rest, rest.Max()) + 1;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{scene} {level}: open {openMs:0} ms; frame 0 {ms[0]:0} ms{parts}; frames 1-{frames - 1} median {median:0.0} ms, slowest frame {slowest} {rest.Max() / median:0.0} x median; resident MB before the first frame {before:0}, ") +
            string.Join(", ", memory.Select(m => string.Create(inv, $"after frame {m.Key} {m.Value:0}"))) +
            string.Create(inv, $"; peak {PeakMegabytes():0}; ") + Memory());
    }

    /// <summary>The resident set now, and what of it the managed heap has committed.</summary>
    internal static string Memory() => string.Create(CultureInfo.InvariantCulture,
        $"resident {ResidentMegabytes():0} MB, of it the managed heap's {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB committed ({GC.GetTotalMemory(false) / 1048576.0:0} MB in use)");

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double ResidentMegabytes() => Status("VmRSS:");

    private static double PeakMegabytes() => Status("VmHWM:");

    private static double Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
