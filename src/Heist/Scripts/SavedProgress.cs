using System.Globalization;
using Heist.Platform.Core;

namespace Heist;

/// <summary>The saved keys of the game and the rule by which a won level unlocks the next.</summary>
public static class SavedProgress
{
    /// <summary>Set once the introductory cut scene has played; only its presence counts.</summary>
    public const string CutSceneKey = "CutScene";
    /// <summary>1 when advertising is switched off.</summary>
    public const string AdsRemovedKey = "rrr";

    /// <summary>"uLevels" followed by the mode number: the index of the furthest unlocked level of that mode.</summary>
    public static string ProgressKey(int mode) => "uLevels" + mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "heist.openingSeen" followed by the level index: set once that level's opening has played to its end, after
    /// which it can be skipped. The prefix keeps it clear of the store's other keys.
    /// </summary>
    public static string OpeningSeenKey(int level) => "heist.openingSeen" + level.ToString(CultureInfo.InvariantCulture);

    public static string CurrentProgressKey => ProgressKey(AppController.SelectedMode);

    /// <summary>
    /// The progress of the mode being played as play writes it: from 0 (only the first level open) to the number of
    /// levels (every one won). A stored value outside that (a file edited by hand) is corrupt and read as the nearest
    /// of those; the file itself is left as it is.
    /// </summary>
    public static int Progress(KeyValueStore store) => Math.Clamp(store.GetInt(CurrentProgressKey, 0), 0, LevelList.Count);

    /// <summary>
    /// Run once after a level is won: the level unlocks its successor only when it is itself the furthest
    /// unlocked level; winning an earlier level again changes nothing.
    /// </summary>
    public static void ApplyUnlockRule(KeyValueStore store)
    {
        if (Progress(store) == AppController.SelectedLevel) store.SetInt(CurrentProgressKey, AppController.SelectedLevel + 1);
    }
}
