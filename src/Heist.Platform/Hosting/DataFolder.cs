namespace Heist.Platform.Hosting;

/// <summary>The per-user folder for saves, settings and logs; nothing is written next to the program.</summary>
public sealed class DataFolder
{
    public DataFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }
    public string StoreFile => Path.Combine(Root, "store.json");
    public string LogFile => Path.Combine(Root, "heist.log");
    public string SettingsFile => Path.Combine(Root, "settings.json");
    public string AnalyticsFile => Path.Combine(Root, "events.jsonl");

    /// <summary>--data-dir when given; otherwise $XDG_DATA_HOME/heist (or ~/.local/share/heist) on Linux and the local application data folder elsewhere.</summary>
    public static DataFolder Resolve(string? overrideDir, string appName = "heist")
    {
        if (!string.IsNullOrEmpty(overrideDir)) return new DataFolder(overrideDir);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return new DataFolder(Path.Combine(baseDir, appName));
        }
        return new DataFolder(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Heist"));
    }
}
