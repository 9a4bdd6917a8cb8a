namespace Heist.Platform.Hosting;

/// <summary>Whether a screenshot can be written where it is asked for: its folder made and a file written in it.</summary>
internal static class ScreenshotPlace
{
    /// <summary>Null when the file can be written (its folder is made if missing); otherwise why not, in a few words.</summary>
    public static string? Problem(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return "it is a folder";
            var folder = Path.GetDirectoryName(full)!;
            for (var up = folder; !string.IsNullOrEmpty(up) && !Directory.Exists(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"{DataFolder.Shorten(up)} is a file, not a folder";
            Directory.CreateDirectory(folder);
            // A file made and gone again: the folder takes files (not so under /sys or /proc, say).
            using (new FileStream(Path.Combine(folder, $".probe-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            return $"it cannot be written there ({DataFolder.Reason(ex)})";
        }
    }
}
