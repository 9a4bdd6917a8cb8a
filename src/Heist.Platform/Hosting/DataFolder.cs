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
