using System.Text.Json;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// The build list: scenes by build index, read from a "build.json" ({"scenes": ["Splash.json", ...]}) in the
/// scenes folder, or from several such lists of one folder joined in order.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly string[] _files;

    public SceneFileSource(string scenesRoot, string? assetsRoot, IReadOnlyList<string> files)
    {
        ScenesRoot = scenesRoot;
        AssetsRoot = assetsRoot;
        _files = files.ToArray();
    }

    public string ScenesRoot { get; }
    public string? AssetsRoot { get; }
    public int Count => _files.Length;
    public IReadOnlyList<string> Files => _files;

    /// <summary>The file that holds a scenes folder's build list when nothing else is said.</summary>
    public const string DefaultBuildList = "build.json";

    /// <summary>Reads the build list of a scenes folder. Throws <see cref="SceneLoadException"/> when it is broken.</summary>
    public static SceneFileSource FromBuildList(string scenesRoot, string? assetsRoot) =>
        FromBuildLists(scenesRoot, assetsRoot, new[] { DefaultBuildList });

    /// <summary>
    /// Reads several build lists of one scenes folder and joins them in order: the scenes of a later list follow
    /// those of the earlier ones, whose build indices stay. Throws <see cref="SceneLoadException"/> when one is
    /// broken or a scene is listed twice.
    /// </summary>
    public static SceneFileSource FromBuildLists(string scenesRoot, string? assetsRoot, IReadOnlyList<string> lists)
    {
        var files = new List<string>();
        foreach (var list in lists)
        {
            foreach (var file in ReadList(scenesRoot, list))
            {
                if (files.Contains(file, StringComparer.Ordinal)) throw new SceneLoadException($"{list}: {file} is in the build list already");
                files.Add(file);
            }
        }
        return new SceneFileSource(scenesRoot, assetsRoot, files);
    }

    private static List<string> ReadList(string scenesRoot, string list)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(scenesRoot, list)), JsonText.DocumentOptions);
            var files = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
            if (files.Count == 0 || files.Any(string.IsNullOrWhiteSpace)) throw new JsonException("the list of scenes is empty or has an empty entry");
            return files;
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{list}: the build list cannot be read: {ex.Message}");
        }
    }

    public string NameOf(int buildIndex) => _files[buildIndex];

    /// <summary>The build index of a scene file, or -1.</summary>
    public int IndexOf(string file) => Array.IndexOf(_files, file);

    public object Read(int buildIndex, Action<float>? progress = null) =>
        RefuseFaults(_files[buildIndex], () => SceneFileReader.Read(ScenesRoot, _files[buildIndex], progress));

    public BuiltScene Build(World world, object data, int buildIndex)
    {
        var doc = (SceneDocument)data;
        return RefuseFaults(doc.File, () =>
        {
            var built = new SceneBuilder(world, doc, AssetsRoot).Build(buildIndex);
            built.Scene.Templates = new TemplateSet(world, doc, AssetsRoot);
            return built;
        });
    }

    // Whatever goes wrong with a file ends in the one-line refusal of that file, never in a crash.
    private static T RefuseFaults<T>(string file, Func<T> work)
    {
        try { return work(); }
        catch (Exception ex) when (ex is not (SceneLoadException or OutOfMemoryException))
        {
            throw new SceneLoadException($"{file}: the scene cannot be read: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}");
        }
    }

    /// <summary>
    /// Loads and builds every scene of the list without starting any: every fault found, each line once (a template
    /// placed in several scenes has its faults told once), in the order found; empty when all load. Each scene that
    /// builds is handed to <paramref name="built"/> with its file, for checks across scenes.
    /// </summary>
    public IReadOnlyList<string> CheckAll(World world, Action<string, BuiltScene>? built = null)
    {
        var faults = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _files.Length; i++)
        {
            try
            {
                var scene = Build(world, Read(i), i);
                built?.Invoke(_files[i], scene);
            }
            catch (SceneLoadException ex)
            {
                foreach (var line in ex.Lines)
                    if (seen.Add(line)) faults.Add(line);
            }
        }
        return faults;
    }
}
