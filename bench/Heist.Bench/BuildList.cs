using Heist.Platform.Data;
using Heist.Sandbox;

namespace Heist.Bench;

/// <summary>
/// The scenes of the sandbox's build list (the game's, then the test grounds') by name, so that a scene added to
/// either list is measured too. Setting
/// BENCH_SCENES (names, comma-separated) narrows a run to those while working on them.
/// </summary>
public static class BuildList
{
    public static IEnumerable<string> Scenes()
    {
        var all = SandboxGame.Definition.ReadBuildList().Files.Select(f => Path.GetFileNameWithoutExtension(f));
        var only = Environment.GetEnvironmentVariable("BENCH_SCENES");
        if (string.IsNullOrWhiteSpace(only)) return all;
        var wanted = only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return all.Where(s => wanted.Contains(s, StringComparer.OrdinalIgnoreCase));
    }

    public static int IndexOf(SceneFileSource scenes, string scene) => scenes.IndexOf(scene + ".json");
}
