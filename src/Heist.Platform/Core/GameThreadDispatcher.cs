using System.Collections.Concurrent;

namespace Heist.Platform.Core;

/// <summary>
/// Hands work from other threads (SDK callbacks, background loaders) to the game thread. Work posted from any
/// thread runs on the game thread at the start of the next frame, in posting order.
/// </summary>
public sealed class GameThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly DebugLog _log;

    internal GameThreadDispatcher(DebugLog log)
    {
        _log = log;
        GameThreadId = Environment.CurrentManagedThreadId;
    }

    public int GameThreadId { get; internal set; }
    public bool IsGameThread => Environment.CurrentManagedThreadId == GameThreadId;
    public int PendingCount => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work);

    /// <summary>Runs what was queued before this call; work posted meanwhile waits for the next frame.</summary>
    internal void RunPending()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception ex) { _log.Error($"Work posted to the game thread failed: {ex.Message}"); }
        }
    }
}
