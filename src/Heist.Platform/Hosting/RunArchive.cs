using System.Globalization;
using Heist.Platform.Core;

using Heist.Platform.Replay;

namespace Heist.Platform.Hosting;

/// <summary>
/// The data folder's replays folder: the last <see cref="KeptPerLabel"/> runs of each level (by the game's
/// label), named by when they ended, the oldest removed first.
/// </summary>
public static class RunArchive
{
    public const int KeptPerLabel = 5;
    public const string FolderName = "replays";

    public static string Folder(DataFolder data) => Path.Combine(data.Root, FolderName);

    /// <summary>Writes the run as <c>replays/LABEL-yyyyMMdd-HHmmss-fff.replay</c> and removes that label's older runs beyond the bound.</summary>
    public static string? Keep(DataFolder data, string label, ReplayFile file, DebugLog log, DateTime? now = null)
    {
        if (label.Length == 0 || label.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
        {
            log.Error($"The run's label '{label}' is no file name; its recording is not kept.");
            return null;
        }
        var dir = Folder(data);
        var stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"{label}-{stamp}{ReplayFile.Extension}");
        try
        {
            file.Save(path);
            var runs = Directory.GetFiles(dir, $"{label}-*{ReplayFile.Extension}")
                .Where(f => IsOf(Path.GetFileName(f), label))
                .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
                .ToList();
            for (int i = 0; i < runs.Count - KeptPerLabel; i++) File.Delete(runs[i]);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The run's recording could not be kept in {DataFolder.Shorten(dir)}: {DebugLog.OneLine(ex.Message)}");
            return null;
        }
    }

    // "level-1-…" is not one of "level-10"'s runs: after the label come only the date's digits and dashes.
    private static bool IsOf(string name, string label)
    {
        int from = label.Length + 1, to = name.Length - ReplayFile.Extension.Length;
        if (to <= from || !name.StartsWith(label + "-", StringComparison.Ordinal) || !name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) return false;
        for (int i = from; i < to; i++) if (!char.IsAsciiDigit(name[i]) && name[i] != '-') return false;
        return true;
    }

    /// <summary>A file's text, or null when there is none (or it cannot be read).</summary>
    public static string? ReadText(string path)
    {
        // Only a regular file is read: a pipe or a device in its place would never end (the game says so when it opens it).
        try { return DataFile.ReadText(path, DataFile.SettingsLimit, out _); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }
}
