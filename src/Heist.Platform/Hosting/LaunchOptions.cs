namespace Heist.Platform.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public long? Frames { get; set; }
    public int? Scene { get; set; }
    /// <summary>
    /// A scene loaded and run for one frame before the first, for the services it leaves running (the launch
    /// scene's sound player, ads and analytics), as a start from the beginning passes through it; the game sets it.
    /// </summary>
    public int? ServicesScene { get; set; }
    /// <summary>--scene given as a scene file's name ("Sandbox") rather than a build index.</summary>
    public string? SceneName { get; set; }
    /// <summary>--window-size: the window's size at opening (headless, the picture's size).</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    public string? ScreenshotFile { get; set; }
    public float? ScreenshotAt { get; set; }
    public bool CheckScenes { get; set; }
    /// <summary>--frame-stats: each scene's frames summed up in the log (<see cref="FrameStatistics"/>).</summary>
    public bool FrameStats { get; set; }
    /// <summary>--record: the file the run's recording is written to at its end, or null.</summary>
    public string? RecordFile { get; set; }
    /// <summary>--replay: the recording to play back headless and check, or null.</summary>
    public string? ReplayFile { get; set; }
    /// <summary>
    /// Set while a recording is played back: the run's input comes from the file, so the game starts nothing that
    /// plays by itself (the autoplay bot's hands are in the recording).
    /// </summary>
    public bool Replaying { get; set; }
    /// <summary>
    /// A headless replay paints every frame, as one in the window does whatever the recording painted (tests: the
    /// interface lays itself out to be painted, which must not change how the run goes).
    /// </summary>
    internal bool PaintsEveryFrame { get; set; }
    /// <summary>The folder --write-schema writes the scene files' schema into, or null.</summary>
    public string? WriteSchema { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>The game's own flags that were given: name (with its dashes) → value, or "" for a switch.</summary>
    public Dictionary<string, string> GameFlags { get; } = new(StringComparer.Ordinal);

    /// <summary>The value of one of the game's flags, or null when it was not given.</summary>
    public string? GameFlag(string name) => GameFlags.TryGetValue(name, out var v) ? v : null;
}
