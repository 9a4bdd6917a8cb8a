namespace Heist.Platform.Core;

/// <summary>
/// Keeps a background worker (a writer or an uploader thread) alive through its faults: the first fault of a
/// run of them is logged once, each one makes the worker wait longer before it tries again, and the first
/// success after them says so. A fault on such a thread would otherwise end the whole game.
/// </summary>
public sealed class WorkerFaults
{
    private readonly DebugLog _log;
    private readonly string _worker;
    private readonly TimeSpan _first;
    private readonly TimeSpan _longest;
    private int _count;

    /// <param name="worker">Names the worker in the log line ("the analytics uploader").</param>
    public WorkerFaults(DebugLog log, string worker, TimeSpan? first = null, TimeSpan? longest = null)
    {
        _log = log;
        _worker = worker;
        _first = first ?? TimeSpan.FromSeconds(1);
        _longest = longest ?? TimeSpan.FromMinutes(1);
    }

    public int Count => _count;

    /// <summary>Notes a fault; returns how long the worker should wait before it tries again.</summary>
    public TimeSpan Fault(Exception ex)
    {
        if (_count == 0)
            _log.Error($"{char.ToUpperInvariant(_worker[0])}{_worker[1..]} failed ({ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}); it goes on and tries again later.");
        _count++;
        double seconds = _first.TotalSeconds * Math.Pow(2, Math.Min(_count - 1, 20));
        return TimeSpan.FromSeconds(Math.Min(seconds, _longest.TotalSeconds));
    }

    /// <summary>The worker did its work again.</summary>
    public void Cleared()
    {
        if (_count == 0) return;
        _count = 0;
        _log.Info($"{char.ToUpperInvariant(_worker[0])}{_worker[1..]} works again.");
    }
}
