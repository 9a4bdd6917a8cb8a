using System.Runtime.InteropServices;
using System.Text;

namespace Heist.Platform.Core;

/// <summary>
/// Opens the game's own files (saves, settings, logs, assets) only when they are regular files, and reads them with a
/// limit fitting their kind: a named pipe in the data folder would hang the game as it opens it, and a link to an
/// endless device would read until memory runs out.
/// </summary>
public static partial class DataFile
{
    /// <summary>The most a settings or save file may hold: far above anything play writes.</summary>
    public const long SettingsLimit = 4 << 20;

    /// <summary>
    /// What stands at <paramref name="path"/> when it is neither a regular file nor absent ("a named pipe", "a link to
    /// a device", "a folder"); null when it is a regular file (or a link to one) or when nothing is there.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            if (!TryMode(path, follow: true, out int mode))
                return TryMode(path, follow: false, out _) ? "a link to nothing" : null;
            if ((mode & S_IFMT) == S_IFREG) return null;
            var kind = Kind(mode);
            return TryMode(path, follow: false, out int own) && (own & S_IFMT) == S_IFLNK ? $"a link to {kind}" : kind;
        }
        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>
    /// The text of a regular file of at most <paramref name="limit"/> bytes: null (with no problem) when it is absent,
    /// null with what is wrong when it is something else, too large or cannot be read.
    /// </summary>
    public static string? ReadText(string path, long limit, out string? problem)
    {
        var bytes = ReadBytes(path, limit, out problem);
        if (bytes == null) return null;
        return new UTF8Encoding(false).GetString(bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
    }

    /// <summary>The bytes of a regular file of at most <paramref name="limit"/> bytes, as <see cref="ReadText"/>.</summary>
    public static byte[]? ReadBytes(string path, long limit, out string? problem)
    {
        problem = NotRegular(path);
        if (problem != null) { problem = $"it is {problem}, not a file"; return null; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // The length a file claims is only a hint (a file in /proc claims none): the read itself stops at the limit.
            var buffer = new MemoryStream((int)Math.Min(Math.Max(fs.Length, 0), limit));
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk)) > 0)
            {
                if (buffer.Length + n > limit) { problem = $"it is larger than {Size(limit)}"; return null; }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex is UnauthorizedAccessException ? "permission denied" : DebugLog.OneLine(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Checks that a temporary file the game writes and then renames can be written under its name: anything but a
    /// regular file standing there (a named pipe would block the write for ever) throws, naming it.
    /// </summary>
    public static void CheckTemp(string temp)
    {
        if (NotRegular(temp) is { } kind) throw new IOException($"{temp} is {kind}, not a file");
    }

    public static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : bytes >= 1 << 10 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000, S_IFIFO = 0x1000, S_IFSOCK = 0xC000, S_IFCHR = 0x2000, S_IFBLK = 0x6000;

    private static string Kind(int mode) => (mode & S_IFMT) switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a named pipe",
        S_IFSOCK => "a socket",
        S_IFCHR or S_IFBLK => "a device",
        _ => "not a regular file",
    };

    // statx has one layout on every architecture (stat does not): the file's type and permissions sit at byte 28.
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 1, StatxBufferSize = 256, StatxModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    private static unsafe bool TryMode(string path, bool follow, out int mode)
    {
        byte* buffer = stackalloc byte[StatxBufferSize];
        mode = 0;
        try
        {
            if (Statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0) return false;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // A system without statx: a folder is still told apart, anything else is taken for a file.
            mode = Directory.Exists(path) ? S_IFDIR : File.Exists(path) ? S_IFREG : 0;
            return mode != 0;
        }
        mode = *(ushort*)(buffer + StatxModeOffset);
        return true;
    }
}
