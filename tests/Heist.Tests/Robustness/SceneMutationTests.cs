using System.Collections;
using System.Globalization;
using System.Reflection;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Graphics;
using Heist.Sandbox;
using Xunit.Abstractions;

namespace Heist.Tests.Robustness;

/// <summary>
/// Broken copies of every scene file of the game's and the sandbox's build lists, made from a fixed seed: each is refused with a line for each
/// fault naming the file it is in, or it loads and runs a few hundred headless frames; none may crash, hang, or name a file
/// outside the assets folder. The numbers here keep CI short; tools/fuzz-scenes.sh runs as many as asked.
/// </summary>
public sealed partial class SceneMutationTests : IDisposable
{
    private const int DefaultMutantsPerScene = 60;
    private const int FramesPerMutant = 300;
    private static readonly TimeSpan MutantTimeout = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper _output;
    private readonly string _scenes = Directory.CreateTempSubdirectory("heist-mutants-").FullName;

    public SceneMutationTests(ITestOutputHelper output)
    {
        _output = output;
        SceneFolder.Copy(Game.ScenesRoot, _scenes);
    }

    public void Dispose() => Directory.Delete(_scenes, recursive: true);

    /// <summary>
    /// An unset variable, or one that is not a whole number, gives the fallback.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    [Fact]
    public void Every_broken_copy_of_a_scene_is_refused_with_its_fault_lines_or_loads_and_runs()
    {
        int perScene = Setting("HEIST_MUTANTS", DefaultMutantsPerScene);
        int seed = Setting("HEIST_MUTATION_SEED", 20_261_224);
        // The sandbox's list: the game's scenes and the test grounds.
        var source = SceneFileSource.FromBuildLists(_scenes, Game.AssetsRoot, SandboxGame.Definition.BuildLists);
        var failures = new List<string>();
        int refused = 0, ran = 0;
        for (int index = 0; index < source.Count; index++)
        {
            var file = source.NameOf(index);
            var path = Path.Combine(_scenes, file);
            var original = File.ReadAllText(path);
            var mutator = new SceneMutator(seed + index);
            for (int m = 0; m < perScene; m++)
            {
                var (text, what) = mutator.Mutate(original);
                File.WriteAllText(path, text);
                var outcome = Try(source, index);
                if (outcome == null) failures.Add($"{file} #{m} ({what}): it hung for {MutantTimeout.TotalSeconds} s");
                else if (outcome.Fault != null) failures.Add($"{file} #{m} ({what}): {outcome.Fault}");
                else if (outcome.Loaded) ran++;
                else refused++;
                if (outcome?.Fault != null || outcome == null) Keep(file, m, text);
            }
            File.WriteAllText(path, original);
        }
        _output.WriteLine($"{refused} mutants refused, {ran} loaded and ran {FramesPerMutant} frames, {failures.Count} failed.");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(refused > 0 && ran > 0, "the mutants cover both outcomes");
    }

    /// <summary>
    /// A null Fault means the mutant behaved, and Loaded then tells ran from refused. Any Fault is
    /// a failure, whatever Loaded says.
    /// </summary>
    private sealed record Outcome(bool Loaded, string? Fault);

    [System.Text.RegularExpressions.GeneratedRegex(@"^(Templates/)?[A-Za-z0-9_/\-]+\.json(:\d+:\d+)?: ")]
    private static partial System.Text.RegularExpressions.Regex FaultLine();

    /// <summary>Loads the mutated scene and runs it, on a thread of its own so that a hang is seen; null when it hung.</summary>
    private static Outcome? Try(SceneFileSource source, int index)
    {
        Outcome? outcome = null;
        // The worker gets a 16 MB stack, and as a background thread it cannot keep the process
        // alive if it hangs. Run turns exceptions into an Outcome, because one escaping a thread
        // would end the whole test process.
        var worker = new Thread(() => outcome = Run(source, index), 16 * 1024 * 1024) { IsBackground = true };
        worker.Start();
        return worker.Join(MutantTimeout) ? outcome : null;
    }

    private static Outcome Run(SceneFileSource source, int index)
    {
        var file = source.NameOf(index);
        try
        {
            using var g = new GameWorld(scenes: source, game: SandboxGame.Definition);
            var log = g.Game.Log;
            if (!g.World.LoadNow(index))
            {
                var errors = log.ErrorLines.ToList();
                if (errors.Count == 0) return new(false, "refused without an error line");
                // One line a fault, each naming the file it is in (the scene or one of its templates), with the line
                // and column where the fault is known to be.
                foreach (var error in errors)
                    if (!FaultLine().IsMatch(error) || error.Contains('\n'))
                        return new(false, $"refused with a line that does not name a scene file on one line: {error}");
                return new(false, null);
            }
            if (OutsideAssets(g.World) is string outside) return new(true, $"names a file outside the assets folder: {outside}");
            g.Game.Step(FramesPerMutant);
            return new(true, null);
        }
        catch (Exception ex)
        {
            return new(false, $"crashed: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)} at {ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
    }

    // ---- Files named by the loaded scene ----------------------------------------------------------------------

    /// <summary>The first asset file (texture, font, sound) a live component refers to that lies outside the assets folder.</summary>
    private static string? OutsideAssets(World world)
    {
        // The trailing separator keeps a sibling such as "assets2" from passing as "assets".
        // GetFullPath resolves ".." before the comparison, and Path.Combine lets a rooted path
        // replace the assets folder, so both kinds of escape are caught.
        var root = Path.GetFullPath(Game.AssetsRoot) + Path.DirectorySeparatorChar;
        // Shared by all components, so an asset used by many is walked once and reference cycles
        // end. Comparing by reference keeps equal but distinct objects apart.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var component in world.Components)
            foreach (var path in AssetFiles(component, seen))
                if (path.Length > 0 && !Path.GetFullPath(Path.Combine(Game.AssetsRoot, path)).StartsWith(root, StringComparison.Ordinal)) return path;
        return null;
    }

    private static IEnumerable<string> AssetFiles(object? value, HashSet<object> seen, int depth = 0)
    {
        // The depth limit is needed besides the set: a struct read by reflection is boxed anew
        // each time, so the set never recognises it.
        if (value == null || depth > 6 || value is string || value.GetType().IsPrimitive || !seen.Add(value)) yield break;
        switch (value)
        {
            case Texture t: yield return t.path; break;
            case Font f: yield return f.path; break;
            case AudioClip c: yield return c.path; break;
        }
        // Collections are walked by their items, not their fields, and take up a level of depth: a
        // component is at 0, its list at 1, the list's items at 2.
        if (value is IEnumerable items and not string)
        {
            foreach (var item in items)
                foreach (var p in AssetFiles(item, seen, depth + 1)) yield return p;
            yield break;
        }
        // Stops at framework types, whose internals hold no scene data; only components, assets
        // and types in Heist namespaces are opened up.
        if (value is not (Component or Asset) && value.GetType().Namespace?.StartsWith("Heist", StringComparison.Ordinal) != true) yield break;
        foreach (var field in FieldsOf(value.GetType()))
        {
            var type = field.FieldType;
            // Fields declared as components are skipped because OutsideAssets already starts from
            // each live component, and following them would wander through the scene graph and use
            // up the depth.
            if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(SceneObject).IsAssignableFrom(type) ||
                typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) continue;
            foreach (var p in AssetFiles(field.GetValue(value), seen, depth + 1)) yield return p;
        }
    }

    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        // Climbs the base types one at a time. DeclaredOnly stops inherited fields from being
        // returned again at each level, and the walk ends before the fields of Component and Asset
        // themselves.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Asset); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                yield return f;
    }

    // ---- Files ------------------------------------------------------------------------------------------------------

    /// <summary>A failing mutant is kept for whoever mends it.</summary>
    private void Keep(string file, int mutant, string text)
    {
        // Lies outside the scenes copy, which Dispose deletes. A later failure with the same scene
        // and mutant number overwrites the earlier file.
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "heist-failing-mutants")).FullName;
        var kept = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(file)}-{mutant}.json");
        File.WriteAllText(kept, text);
        _output.WriteLine($"kept {kept}");
    }
}
