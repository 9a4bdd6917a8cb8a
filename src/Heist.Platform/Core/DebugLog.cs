using System.Collections.Concurrent;
using System.Globalization;

namespace Heist.Platform.Core;

public enum LogLevel { Info, Error }

/// <summary>
/// The debug log: info and error lines, written to standard output (error lines marked "error: ") and to a log
/// file. The file is written by a background thread so that the game thread never waits on the disk; what
/// was written is on disk within a fraction of a second and all of it when the log is disposed. Past
/// <see cref="MaxFileBytes"/> the file is renamed to NAME.1 (replacing the one before) and a new one begun,
/// so the log never holds more than two files' worth.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Size at which the log file is set aside and a new one begun.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly TextWriter? _console;
    private readonly BlockingCollection<string>? _fileQueue;
    private readonly Thread? _writer;
    private readonly List<(LogLevel Level, string Text)> _captured = new();
    private readonly object _captureLock = new();
    private readonly long _maxBytes;

    /// <param name="filePath">Log file, appended to; null for none.</param>
    /// <param name="console">Where lines are echoed; null for nowhere.</param>
    /// <param name="capture">Keep every line in memory for <see cref="Lines"/> (tests).</param>
    /// <param name="maxFileBytes">Size at which the file is set aside (tests make it small).</param>
    public DebugLog(string? filePath, TextWriter? console, bool capture = false, long maxFileBytes = MaxFileBytes)
    {
        _console = console;
        Capture = capture;
        _maxBytes = maxFileBytes;
        if (filePath == null) return;
        FileStream stream;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            stream = Open(filePath);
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

    /// <summary>The first line of a message (an exception's can run to several), for one-line reports.</summary>
    public static string OneLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    /// <summary>Text as one printable line: control characters (a line break inside a quoted name) become \n, \u0000 ...</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    /// <summary>An interpolated line, its numbers in the invariant culture.</summary>
    public void Info(ref LogLine text) => Write(LogLevel.Info, text.ToStringAndClear());
    public void Error(ref LogLine text) => Write(LogLevel.Error, text.ToStringAndClear());

    /// <summary>
    /// An error line for a fault caught in game code: the console (and the captured lines) get the one line, the
    /// log file gets it with the exception's trace under it, indented, so that a report can say where it failed.
    /// </summary>
    public void Error(string text, Exception fault) => Write(LogLevel.Error, text, fault);

    public void Write(LogLevel level, string text) => Write(level, text, null);

    private void Write(LogLevel level, string text, Exception? fault)
    {
        text = Printable(text); // one entry, one line, whatever a name quoted in it holds
        if (Capture) lock (_captureLock) _captured.Add((level, text));
        _console?.WriteLine(level == LogLevel.Error ? "error: " + text : text);
        if (_fileQueue != null && !_fileQueue.IsAddingCompleted)
        {
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            var entry = $"{stamp} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {text}";
            if (fault != null) entry += Trace(fault);
            try { _fileQueue.Add(entry); }
            catch (InvalidOperationException) { } // disposed meanwhile
        }
        LineWritten?.Invoke(level, text);
    }

    // The exception as .NET tells it (type, message, inner faults, stack), each line indented under the entry.
    private static string Trace(Exception fault)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var line in fault.ToString().Split('\n'))
            sb.Append('\n').Append("    ").Append(Printable(line.TrimEnd('\r')));
        return sb.ToString();
    }

    private FileStream Open(string path)
    {
        // A named pipe or a device under the log's name would block the game or fill the device: the log is not kept.
        if (DataFile.NotRegular(path) is { } kind) throw new IOException($"it is {kind}, not a file");
        if (File.Exists(path) && new FileInfo(path).Length >= _maxBytes) SetAside(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private static void SetAside(string path)
    {
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // kept growing instead
    }

    private void WriteLoop(FileStream file)
    {
        StreamWriter? stream = new(file);
        long length = file.Length;
        var retryAt = DateTime.MinValue;
        bool failing = false;
        foreach (var line in _fileQueue!.GetConsumingEnumerable())
        {
            try
            {
                if (stream == null)
                {
                    if (DateTime.UtcNow < retryAt) continue; // the file is away: lines go to the console only
                    var reopened = Open(FilePath!);
                    stream = new StreamWriter(reopened);
                    length = reopened.Length;
                }
                stream.WriteLine(line);
                length += line.Length + 1;
                if (_fileQueue.Count == 0) stream.Flush();
                failing = false;
                if (length < _maxBytes) continue;
                stream.Dispose();
                stream = null; // the next line opens a new file
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!failing) _console?.WriteLine($"error: the log file {FilePath} could not be written: {DebugLog.OneLine(ex.Message)}");
                failing = true;
                try { stream?.Dispose(); } catch (IOException) { }
                stream = null;
                retryAt = DateTime.UtcNow.AddSeconds(5);
            }
        }
        try { stream?.Dispose(); } catch (IOException) { }
    }

    public void Dispose()
    {
        if (_fileQueue == null) return;
        _fileQueue.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(5));
    }
}
