using System.Text.Json;

namespace Heist.Platform.Core;

/// <summary>
/// The saved integers (progress, flags), kept in one JSON file. Every write is atomic: the new contents go to
/// a temporary file, which is flushed to disk and then renamed over the old one, so a crash at any moment
/// leaves either the old or the new file. Writes without an explicit <see cref="Flush"/> reach the disk within
/// a second (a background writer) and at the latest when the store is disposed on a normal quit.
/// A corrupt file is moved aside, kept, and the store starts empty.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private sealed record Snapshot(long Version, Dictionary<string, int> Values);

    /// <summary>How long the background writer gathers changes before it writes them.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromMilliseconds(250);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly object _fileLock = new();
    private readonly DebugLog _log;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread? _writer;
    private readonly WorkerFaults _faults;
    private Snapshot? _pending;
    private long _version;
    private long _writtenVersion;
    private volatile bool _disposed;

    /// <param name="path">The store's file; null keeps everything in memory (tests, benchmarks).</param>
    public KeyValueStore(string? path, DebugLog log)
    {
        Path = path;
        _log = log;
        _faults = new WorkerFaults(log, "the saved-data writer");
        if (path == null) return;
        Load(path);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "store writer" };
        _writer.Start();
    }

    public string? Path { get; }

    /// <summary>Test hook: runs after the temporary file is on disk and before it is renamed over the old one.</summary>
    internal Action? BeforeRename { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _version++;
        if (Path == null) return;
        Volatile.Write(ref _pending, new Snapshot(_version, new Dictionary<string, int>(_values, StringComparer.Ordinal)));
        _wake.Set();
    }

    /// <summary>Writes the current values to disk now.</summary>
    public void Flush()
    {
        if (Path == null) return;
        WriteSnapshot(new Snapshot(_version, new Dictionary<string, int>(_values, StringComparer.Ordinal)));
    }

    private void Load(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        if (File.Exists(temp)) TryDelete(temp); // left by a crash before its rename: the old file is the truth
        try
        {
            var text = DataFile.ReadText(path, DataFile.SettingsLimit, out var unreadable);
            if (text == null && unreadable == null) return;
            if (text == null) throw new IOException(unreadable);
            var parsed = JsonSerializer.Deserialize(text, StoreJson.Default.DictionaryStringInt32)
                         ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = KeepAside(path);
            _log.Error($"The saved data in {path} could not be read ({DebugLog.OneLine(ex.Message)}); it was kept as {aside ?? "(could not move it aside)"} and the game starts with empty saved data.");
            _values.Clear();
        }
    }

    /// <summary>Moves a corrupt file to a name of its own (never over an earlier copy); the new name, or null.</summary>
    private static string? KeepAside(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; n <= 1000; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                // A folder under the store's name is moved aside whole, like a file.
                if (DataFile.NotRegular(path) == "a folder") Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { } // taken meanwhile: try the next name
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private void WriteLoop()
    {
        while (!_disposed)
        {
            _wake.WaitOne();
            if (_disposed) break;
            Thread.Sleep(WriteDelay);
            var snapshot = Interlocked.Exchange(ref _pending, null);
            if (snapshot == null) continue;
            try
            {
                WriteSnapshot(snapshot);
                _faults.Cleared();
            }
            catch (Exception ex)
            {
                // The values stay in memory; the next change, or the quit, writes them again.
                Interlocked.CompareExchange(ref _pending, snapshot, null);
                Thread.Sleep(_faults.Fault(ex));
            }
        }
    }

    private void WriteSnapshot(Snapshot snapshot)
    {
        lock (_fileLock)
        {
            if (snapshot.Version < _writtenVersion) return; // a newer state is already on disk
            var path = Path!;
            var temp = path + ".tmp";
            try
            {
                var bytes = JsonSerializer.SerializeToUtf8Bytes(snapshot.Values, StoreJson.Default.DictionaryStringInt32);
                DataFile.CheckTemp(temp);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                BeforeRename?.Invoke();
                File.Move(temp, path, overwrite: true);
                _writtenVersion = snapshot.Version;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The saved data could not be written to {path}: {ex.Message}");
            }
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _wake.Set();
        _writer?.Join(TimeSpan.FromSeconds(2));
        var pending = Interlocked.Exchange(ref _pending, null);
        if (pending != null) WriteSnapshot(pending);
    }
}
