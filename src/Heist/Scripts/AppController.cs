namespace Heist;

/// <summary>
/// The play state shared by every scene: which level to play and the mode. It lives in memory only, starts at
/// 0 with each process and survives every scene load.
/// </summary>
public static class AppController
{
    /// <summary>Index of the level to play, counted from 0.</summary>
    public static int SelectedLevel;
    /// <summary>Game-mode number; only ever 0, it is the suffix of the progress key.</summary>
    public static int SelectedMode;
    /// <summary>The level picked on the level-selection screen to be unlocked through a video.</summary>
    public static int SelectedLevelforVideo;
}
