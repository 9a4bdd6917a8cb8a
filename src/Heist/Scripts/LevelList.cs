using System.Text.Json.Nodes;

namespace Heist;

/// <summary>
/// The game's levels, as the level opener of the gameplay scene lists them: the one place that says how many
/// levels there are. Everything else that goes per level (the menu's cards, the openings, the spoken lines, the
/// routes CI plays) is checked against it by <c>--check-scenes</c>.
/// </summary>
public static class LevelList
{
    /// <summary>The gameplay scene's file, where the opener lists the levels.</summary>
    public const string GameplayFile = "Gameplay.json";

    private static IReadOnlyList<string>? _paths;

    /// <summary>How many levels there are; level indices run from 0 to one less.</summary>
    public static int Count => Paths.Count;

    /// <summary>The opener's level objects, by path in the gameplay scene, in level order.</summary>
    public static IReadOnlyList<string> Paths => _paths ??= Read(Path.Combine(AppContext.BaseDirectory, "Scenes", GameplayFile));

    /// <summary>
    /// The opener's list in a gameplay scene file: the "Levels" of its first LevelOpener. A file that cannot be
    /// read lists no level; the scene check says what is wrong with it.
    /// </summary>
    public static IReadOnlyList<string> Read(string file)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file));
            return Find(root) is JsonArray levels ? levels.Select(l => l is JsonValue v && v.TryGetValue<string>(out var s) ? s : "").ToArray() : Array.Empty<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return Array.Empty<string>();
        }
    }

    private static JsonNode? Find(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["type"] is JsonValue t && t.TryGetValue<string>(out var type) && type == nameof(LevelOpener)) return o["Levels"];
                foreach (var (_, value) in o)
                    if (Find(value) is { } found) return found;
                return null;
            case JsonArray a:
                foreach (var item in a)
                    if (Find(item) is { } found) return found;
                return null;
            default:
                return null;
        }
    }
}
