using System.Collections.Concurrent;
using System.Globalization;

namespace Heist.Platform.Core;

public enum LogLevel { Info, Error }

/// <summary>
/// The debug log: info and error lines, written to standard output (error lines marked "error: ") and to a log
/// file. The file is written by a background thread so that the game thread never waits on the disk; what
/// was written is on disk within a fraction of a second and all of it when the log is disposed.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly TextWriter? _console;
    private readonly BlockingCollection<string>? _fileQueue;
    private readonly Thread? _writer;
    private readonly List<(LogLevel Level, string Text)> _captured = new();
    private readonly object _captureLock = new();

    /// <param name="filePath">Log file, appended to; null for none.</param>
    /// <param name="console">Where lines are echoed; null for nowhere.</param>
    /// <param name="capture">Keep every line in memory for <see cref="Lines"/> (tests).</param>
    public DebugLog(string? filePath, TextWriter? console, bool capture = false)
    {
        _console = console;
        Capture = capture;
        if (filePath == null) return;
        StreamWriter stream;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            stream = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console?.WriteLine($"error: cannot open the log file {filePath}: {ex.Message}");
            return;
        }
        FilePath = filePath;
        _fileQueue = new BlockingCollection<string>();
        _writer = new Thread(() => WriteLoop(stream)) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    public string? FilePath { get; }
    public bool Capture { get; set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>A copy of the captured lines (when capturing).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_captureLock) return _captured.ToArray(); }
    }

    public IEnumerable<string> ErrorLines => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> InfoLines => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public void ClearCaptured()
    {
        lock (_captureLock) _captured.Clear();
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    /// <summary>An interpolated line, its numbers in the invariant culture.</summary>
    public void Info(ref LogLine text) => Write(LogLevel.Info, text.ToStringAndClear());
    public void Error(ref LogLine text) => Write(LogLevel.Error, text.ToStringAndClear());

    public void Write(LogLevel level, string text)
    {
        if (Capture) lock (_captureLock) _captured.Add((level, text));
        _console?.WriteLine(level == LogLevel.Error ? "error: " + text : text);
        if (_fileQueue != null && !_fileQueue.IsAddingCompleted)
        {
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            try { _fileQueue.Add($"{stamp} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {text}"); }
            catch (InvalidOperationException) { } // disposed meanwhile
        }
        LineWritten?.Invoke(level, text);
    }

    private void WriteLoop(StreamWriter stream)
    {
        using (stream)
        {
            foreach (var line in _fileQueue!.GetConsumingEnumerable())
            {
                try
                {
                    stream.WriteLine(line);
                    if (_fileQueue.Count == 0) stream.Flush();
                }
                catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        if (_fileQueue == null) return;
        _fileQueue.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(5));
    }
}
