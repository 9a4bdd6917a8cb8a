/*
 * Copies a folder tree in two passes, directories first, because File.Copy does not create the
 * folder it writes into.
 */
namespace Heist.Tests;

/// <summary>A scenes folder copied for a test to change.</summary>
public static class SceneFolder
{
    /// <summary>
    /// When from has no subfolders, to must already exist.
    /// </summary>
    public static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
