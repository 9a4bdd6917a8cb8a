using System.Collections.Concurrent;
using System.Text;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Analytics;

/// <summary>
/// Appends events to the event log (one JSON object a line) on a background thread, so that the game thread
/// never waits on the disk. An event is on disk within moments of being added (a crash loses at most the last
/// second), and everything added is written before <see cref="Dispose"/> returns. A write that fails keeps its
/// events and is tried again a second later.
/// </summary>
internal sealed class EventLogWriter : IDisposable
{
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Action? _written;
    private readonly ConcurrentQueue<ProgressionEvent> _queue = new();
    private readonly List<ProgressionEvent> _batch = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _progress = new();
    private readonly Thread _thread;
    private readonly WorkerFaults _faults;
    private FileStream? _file;
    private long _added;
    private long _writtenCount;
    private bool _failing;
    private volatile bool _stopping;

    /// <param name="written">Called on the writer's thread after new lines reach the file.</param>
    public EventLogWriter(string path, DebugLog log, Action? written = null)
    {
        _path = path;
        _log = log;
        _written = written;
        _faults = new WorkerFaults(log, "the analytics writer");
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
        _thread.Start();
    }

    public string Path => _path;

    /// <summary>Queues an event for the file; returns at once, from any thread.</summary>
    public void Add(ProgressionEvent e)
    {
        _queue.Enqueue(e);
        Interlocked.Increment(ref _added);
        _wake.Set();
    }

    /// <summary>Waits until every event added before the call is on disk; false if that took longer than the timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref _added);
        var deadline = DateTime.UtcNow + timeout;
        _wake.Set();
        lock (_progress)
        {
            while (_writtenCount < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_progress, left);
            }
        }
        return true;
    }

    private void Run()
    {
        while (true)
        {
            _wake.WaitOne(_failing ? RetryDelay : Timeout.InfiniteTimeSpan);
            bool last = _stopping;
            try { WritePending(); }
            catch (Exception ex)
            {
                // Not a disk fault: the events stay queued and the writer carries on after a wait.
                _failing = true;
                Thread.Sleep(_faults.Fault(ex));
            }
            if (last && (_queue.IsEmpty && _batch.Count == 0 || _failing)) break;
        }
        _file?.Dispose();
    }

    private void WritePending()
    {
        while (_queue.TryDequeue(out var e)) _batch.Add(e);
        if (_batch.Count == 0) return;
        try
        {
            var file = _file ??= Open();
            var text = new StringBuilder(_batch.Count * 160);
            foreach (var e in _batch) text.Append(e.ToJsonLine()).Append('\n');
            file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            file.Flush(flushToDisk: true);
            int count = _batch.Count;
            _batch.Clear();
            if (_failing) _log.Info($"The analytics event log {_path} is being written again.");
            _failing = false;
            lock (_progress)
            {
                _writtenCount += count;
                Monitor.PulseAll(_progress);
            }
            _written?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file?.Dispose();
            _file = null;
            if (!_failing) _log.Error($"The analytics event log {_path} could not be written ({ex.Message}); its events are kept and written again shortly.");
            _failing = true;
        }
    }

    // A line cut short by a crash is closed off, so the next event starts a line of its own.
    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
        if (DataFile.NotRegular(_path) is { } kind) throw new IOException($"it is {kind}, not a file");
        var file = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (file.Length > 0)
        {
            file.Position = file.Length - 1;
            bool ends = file.ReadByte() == '\n';
            file.Position = file.Length;
            if (!ends) file.WriteByte((byte)'\n');
        }
        return file;
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
