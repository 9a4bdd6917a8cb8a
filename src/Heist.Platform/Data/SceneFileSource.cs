using System.Text.Json;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// The build list: scenes by build index, read from a "build.json" ({"scenes": ["Splash.json", ...]}) in the
/// scenes folder.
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

    /// <summary>Reads the build list of a scenes folder. Throws <see cref="SceneLoadException"/> when it is broken.</summary>
    public static SceneFileSource FromBuildList(string scenesRoot, string? assetsRoot)
    {
        var path = Path.Combine(scenesRoot, "build.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonText.DocumentOptions);
            var files = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
            if (files.Count == 0 || files.Any(string.IsNullOrWhiteSpace)) throw new JsonException("the list of scenes is empty or has an empty entry");
            return new SceneFileSource(scenesRoot, assetsRoot, files);
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"build.json: the build list cannot be read: {ex.Message}");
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
    /// placed in several scenes has its faults told once), in the order found; empty when all load.
    /// </summary>
    public IReadOnlyList<string> CheckAll(World world)
    {
        var faults = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _files.Length; i++)
        {
            try { Build(world, Read(i), i); }
            catch (SceneLoadException ex)
            {
                foreach (var line in ex.Lines)
                    if (seen.Add(line)) faults.Add(line);
            }
        }
        return faults;
    }
}
