namespace Heist.Platform.Hosting;

/// <summary>The per-user folder for saves, settings and logs; nothing is written next to the program.</summary>
public sealed class DataFolder
{
    /// <param name="logName">The log file's name without its extension: the game's short name.</param>
    public DataFolder(string root, string logName = "game")
    {
        Root = Path.GetFullPath(root);
        LogFile = Path.Combine(Root, logName + ".log");
    }

    public string Root { get; }
    public string StoreFile => Path.Combine(Root, "store.json");
    public string LogFile { get; }
    public string SettingsFile => Path.Combine(Root, "settings.json");
    public string AnalyticsFile => Path.Combine(Root, "events.jsonl");

    /// <summary>
    /// Makes the folder when it is missing and checks that the game can keep its files there (a file written and
    /// removed again); what is wrong with it, in a few words, or null. Nothing is written anywhere else.
    /// </summary>
    public string? Prepare()
    {
        if (File.Exists(Root)) return "it is a file, not a folder";
        for (var up = Path.GetDirectoryName(Root); up != null && !Directory.Exists(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"{Shorten(up)} is a file, not a folder";
        try { Directory.CreateDirectory(Root); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"it cannot be made ({Reason(ex)})";
        }
        try
        {
            var probe = Path.Combine(Root, $".probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"no file can be written in it ({Reason(ex)})";
        }
    }

    internal static string Reason(Exception ex) => ex switch
    {
        PathTooLongException => "its path is too long",
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException or FileNotFoundException => "the system refuses",
        _ => Shorten(Core.DebugLog.OneLine(ex.Message)),
    };

    /// <summary>A path as shown in a one-line message: a very long one keeps its start and its end.</summary>
    public static string Shorten(string path) => path.Length <= 120 ? path : $"{path[..60]}…{path[^40..]}";

    /// <summary>
    /// --data-dir when given; otherwise, for the game's short name <paramref name="name"/>, $XDG_DATA_HOME/name
    /// (or ~/.local/share/name) on Linux and the local application data folder's Name elsewhere.
    /// </summary>
    public static DataFolder Resolve(string? overrideDir, string name)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return new DataFolder(overrideDir, name);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return new DataFolder(Path.Combine(baseDir, name), name);
        }
        var capitalised = name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
        return new DataFolder(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), capitalised), name);
    }
}
