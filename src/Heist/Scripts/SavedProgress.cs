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
    /// Run once after a level is won: the level unlocks its successor only when it is itself the furthest
    /// unlocked level; winning an earlier level again changes nothing.
    /// </summary>
    public static void ApplyUnlockRule(KeyValueStore store)
    {
        var key = CurrentProgressKey;
        if (store.GetInt(key, 0) == AppController.SelectedLevel) store.SetInt(key, AppController.SelectedLevel + 1);
    }
}
