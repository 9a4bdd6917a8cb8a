using System.Runtime.InteropServices;

namespace Heist.Platform.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for a moment. The sound libraries of Linux write lines of
/// their own there when no sound card answers; the game says what matters in one log line of its own.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private readonly int _saved = -1;
    private readonly bool _quietened;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int sink = Open("/dev/null", WriteOnly);
            if (sink < 0) return;
            _saved = Dup(StandardError);
            // When standard error cannot be pointed away, it is left as it is (and the copy let go).
            _quietened = _saved >= 0 && Dup2(sink, StandardError) >= 0;
            _ = Close(sink);
            if (!_quietened && _saved >= 0)
            {
                _ = Close(_saved);
                _saved = -1;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _saved = -1; }
    }

    public void Dispose()
    {
        if (!_quietened) return;
        // Nothing more can be done if standard error cannot be put back; the log file still has every line.
        _ = Dup2(_saved, StandardError);
        _ = Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
