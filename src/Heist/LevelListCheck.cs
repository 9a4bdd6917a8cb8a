/*
 * Yields one line of text for each disagreement found, so a fault seldom hides the ones after it;
 * only a missing level opener ends the whole check. The opener's number of entries is the count
 * that everything else is measured against. The menu's cards are compared with it first, then the
 * sound names that the levels need are gathered and looked up in the catalogue and the dialogue
 * names. Last comes the reverse search, for names numbered above the count. No state is kept
 * between calls.
 */
using System.Globalization;
using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// What must agree with the level opener's list, for <c>--check-scenes</c>: one level card a level on the menu's
/// level selection, in order; an opening for each level; and each level's spoken lines in the sound catalogue and
/// in the dialogue file, with no line left over for a level there is not.
/// </summary>
public static class LevelListCheck
{
    public const string DialogueFile = "Dialogue.tsv";

    /// <summary>
    /// The dialogue file is read as soon as this is called, but the checks themselves run only
    /// while the caller enumerates the result.
    /// </summary>
    public static IEnumerable<string> Faults(IReadOnlyList<(string File, BuiltScene Scene)> scenes) =>
        Faults(scenes, ReadDialogueSounds(Path.Combine(Game.ScenesRoot, DialogueFile)));

    /// <param name="dialogueSounds">The sound names of the dialogue file's lines.</param>
    public static IEnumerable<string> Faults(IReadOnlyList<(string File, BuiltScene Scene)> scenes, IReadOnlyCollection<string> dialogueSounds)
    {
        var openerAt = Find<LevelOpener>(scenes);
        if (openerAt == null)
        {
            // A gameplay scene that does not load has had its own lines.
            if (scenes.Any(s => s.File == LevelList.GameplayFile)) yield return $"{LevelList.GameplayFile}: no LevelOpener lists the levels";
            yield break;
        }
        var (openerFile, opener) = openerAt.Value;
        int count = opener.Levels.Length;
        string where = $"the level opener of {openerFile} lists {Levels(count)}";

        // A null entry and one without a LevelManager give the same fault; inactive objects are
        // searched too, so a switched-off level still counts.
        for (int i = 0; i < count; i++)
            if (opener.Levels[i]?.GetComponentInChildren<LevelManager>(includeInactive: true) == null)
                yield return $"{openerFile}: object '{opener.SceneObject.Path}': LevelOpener.Levels: entry {i} holds no LevelManager";
        if (count > LevelManager.OpeningCount)
            yield return $"{openerFile}: object '{opener.SceneObject.Path}': LevelOpener.Levels: {where}, and LevelManager has openings for {LevelManager.OpeningCount}";

        foreach (var line in MenuFaults(scenes, count, where)) yield return line;

        // Without an AudioManager the catalogue is an empty set, so every wanted sound is reported
        // as missing from it.
        var catalogueAt = Find<AudioManager>(scenes);
        var catalogue = catalogueAt?.Component.sounds.Select(s => s.name).ToHashSet(StringComparer.Ordinal) ?? new HashSet<string>();
        string catalogueName = catalogueAt is { } c ? $"{c.File}: object '{c.Component.SceneObject.Path}': AudioManager.sounds" : "the sound catalogue";
        var wanted = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var level = opener.Levels[i];
            var manager = level?.GetComponentInChildren<LevelManager>(includeInactive: true);
            // The loop above has already reported this entry, and without a manager there is no
            // number of lines to expect.
            if (manager == null) continue;
            // Lines count from 1 while levels count from 0 here: three lines in entry 0 ask for
            // OpeningSound(0, 1) to OpeningSound(0, 3).
            for (int line = 1; line <= manager.Dialouges.Length; line++) wanted.Add(LevelManager.OpeningSound(i, line));
            var closing = level!.GetComponentInChildren<ClosingLine>(includeInactive: true);
            if (closing != null && closing.soundName.Length > 0) wanted.Add(closing.soundName);
        }
        foreach (var sound in wanted)
        {
            if (!catalogue.Contains(sound)) yield return $"{catalogueName}: no sound '{sound}' for {LevelOf(sound)}";
            if (!dialogueSounds.Contains(sound)) yield return $"{DialogueFile}: no line '{sound}' for {LevelOf(sound)}";
        }
        // A level may name its closing sound freely, so a name in use is never called left over,
        // whatever its number. With 5 levels an unused "Level6Closing" is reported, but an unused
        // "Level5Dialouge9" is not. Sorting gives the lines a fixed order, which a set does not
        // promise.
        var known = wanted.ToHashSet(StringComparer.Ordinal);
        foreach (var sound in catalogue.Where(s => LevelNumber(s) > count && !known.Contains(s)).Order(StringComparer.Ordinal))
            yield return $"{catalogueName}: sound '{sound}' is for {LevelOf(sound)}, and {where}";
        foreach (var sound in dialogueSounds.Where(s => LevelNumber(s) > count && !known.Contains(s)).Order(StringComparer.Ordinal))
            yield return $"{DialogueFile}: line '{sound}' is for {LevelOf(sound)}, and {where}";
    }

    private static IEnumerable<string> MenuFaults(IReadOnlyList<(string File, BuiltScene Scene)> scenes, int count, string where)
    {
        var menuAt = Find<ModeLevelManager>(scenes);
        if (menuAt == null)
        {
            // This ends only the menu's part; the caller goes on to the sounds.
            yield return $"no scene has the level selection (ModeLevelManager), and {where}";
            yield break;
        }
        var (file, menu) = menuAt.Value;
        string at = $"{file}: object '{menu.SceneObject.Path}': ModeLevelManager.LevelBtn";
        if (menu.LevelBtn.Length != count) yield return $"{at}: {Cards(menu.LevelBtn.Length)}, and {where}";
        // Card ids count from 0 and must equal the card's place in the array; empty places are
        // passed over.
        for (int i = 0; i < menu.LevelBtn.Length; i++)
            if (menu.LevelBtn[i] is { } card && card.id != i)
                yield return $"{at}: entry {i} ('{card.SceneObject.Path}') has LevelBtn.id {card.id}, not {i}";
        // Only the scene that holds the menu is searched for unlisted cards.
        var listed = menu.LevelBtn.ToHashSet();
        foreach (var card in All<LevelBtn>(scenes.First(s => s.File == file).Scene).Where(b => !listed.Contains(b)))
            yield return $"{file}: object '{card.SceneObject.Path}': LevelBtn: a level card that ModeLevelManager.LevelBtn does not list";
    }

    /// <summary>The sound names of a dialogue file's lines (its first column), or none when it cannot be read.</summary>
    public static IReadOnlyCollection<string> ReadDialogueSounds(string file)
    {
        try
        {
            // ToHashSet reads the whole file inside the try; returned as a lazy query, it would
            // throw in the caller, past this catch.
            return File.ReadLines(file).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')[0])
                .ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    private static (string File, T Component)? Find<T>(IReadOnlyList<(string File, BuiltScene Scene)> scenes) where T : Component
    {
        foreach (var (file, scene) in scenes)
            if (All<T>(scene).FirstOrDefault() is { } found) return (file, found);
        return null;
    }

    private static IEnumerable<T> All<T>(BuiltScene scene) where T : Component =>
        scene.Objects.SelectMany(o => o.Components).OfType<T>();

    // "Level3Dialouge2" and "Level3Closing" are level 3's; 0 for any other sound.
    private static int LevelNumber(string sound)
    {
        if (!sound.StartsWith("Level", StringComparison.Ordinal)) return 0;
        // Digits start after the five letters of "Level": for "Level12Closing" end stops at 7 and
        // gives 12. With no digits, or a number too big for an int, the result is 0, which never
        // exceeds the count.
        int end = 5;
        while (end < sound.Length && char.IsAsciiDigit(sound[end])) end++;
        return end > 5 && int.TryParse(sound.AsSpan(5, end - 5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static string LevelOf(string sound) => $"level {LevelNumber(sound).ToString(CultureInfo.InvariantCulture)}";

    private static string Levels(int n) => n == 1 ? "1 level" : $"{n.ToString(CultureInfo.InvariantCulture)} levels";

    private static string Cards(int n) => n == 1 ? "1 level card" : $"{n.ToString(CultureInfo.InvariantCulture)} level cards";
}
