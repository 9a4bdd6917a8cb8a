/*
 * Runs the scene checker over a private copy of the game's scenes that has been broken on purpose.
 * The constructor copies the scenes folder to a temporary one, a test swaps text in a level file
 * or in Gameplay.json there, and the faults CheckAll returns are compared with the expected ones.
 * xUnit makes a new instance for each test case, so every case starts from an unedited copy, which
 * Dispose then deletes.
 */
using Heist.Platform.Data;

namespace Heist.Tests.Levels;

/// <summary>
/// Bad edits of a level file, as an author makes them: each is told against the level file itself (not the scene
/// that places it), at the line and column of the property that holds it, with the object, the component and
/// field, and the nearest known name.
/// </summary>
public sealed class BadLevelEditTests : IDisposable
{
    private const string File1 = "Templates/Levels/Level1.json";
    private readonly string _scenes = Directory.CreateTempSubdirectory("heist-badedit-").FullName;

    public BadLevelEditTests() => SceneFolder.Copy(Game.ScenesRoot, _scenes);

    public void Dispose() => Directory.Delete(_scenes, recursive: true);

    /// <summary>The faults --check-scenes lists after the edits (each replaces the one place its text is found).</summary>
    private IReadOnlyList<string> CheckAfter(params (string From, string To)[] edits)
    {
        var path = Path.Combine(_scenes, File1);
        var text = File.ReadAllText(path);
        foreach (var (from, to) in edits)
        {
            // Split gives one piece more than there are matches, so this demands exactly one: with
            // none the file would stay unbroken, with two it would break in two places. Each edit
            // is looked for in the text the earlier ones left.
            Assert.Equal(1, text.Split(from).Length - 1);
            text = text.Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(path, text);
        using var g = new GameWorld();
        return SceneFileSource.FromBuildList(_scenes, Game.AssetsRoot).CheckAll(g.World);
    }

    /// <summary>
    /// A row holds the text to find, its replacement and the whole fault expected, which opens with
    /// file:line:column. The positions follow the level file's layout, so moving its lines means
    /// updating them here. TotalTask starts at column 11 and takes 16 characters with its value,
    /// comma and space, hence column 27 for totalTime; without the comma that property starts at
    /// 26.
    /// </summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        { "{\"type\": \"DialogueSpeakers\"", "{\"type\": \"DialogSpeakers\"",
            $"{File1}:71:10: object 'Levels/Level1/Level': DialogSpeakers: unknown component type 'DialogSpeakers' (did you mean 'DialogueSpeakers'?)" },
        { "\"TotalTask\": 3, \"totalTime\": 80}", "\"TotalTask\": 3, \"totalTme\": 80}",
            $"{File1}:70:27: object 'Levels/Level1/Level': LevelManager.totalTme: LevelManager has no authored field 'totalTme' (did you mean 'totalTime'?)" },
        { "{ \"name\": \"Bag2\", \"template\": \"Bag\"", "{ \"name\": \"Bag2\", \"template\": \"Bagg\"",
            $"{File1}:87:27: object 'Levels/Level1/Items/Bag2': template: no template named 'Bagg' (did you mean 'Bag'?)" },
        { "\"TotalTask\": 3,", "\"TotalTask\": \"three\",",
            $"{File1}:70:11: object 'Levels/Level1/Level': LevelManager.TotalTask: expected a number, found \"three\"" },
        { "\"SecuirtyCamera\": \"~/HallCamera\"", "\"SecuirtyCamera\": \"~/HallCamra\"",
            $"{File1}:64:76: object 'Levels/Level1/Level': LevelManager.SecuirtyCamera: no object '~/HallCamra' in this scene (did you mean 'HallCamera' for 'HallCamra'?)" },
        { "\"totalTime\": 80}", "\"totalTime\": -5}",
            $"{File1}:70:27: object 'Levels/Level1/Level': LevelManager.totalTime: -5 is out of range: it must be above 0" },
        { "\"PlayerSpawnPoint\": \"~/PlayerSpawnPoint\"", "\"PlayerSpawnPoint\": \"Levels/Level1/PlayerSpawnPoint\"",
            $"{File1}:64:34: object 'Levels/Level1/Level': LevelManager.PlayerSpawnPoint: 'Levels/Level1/PlayerSpawnPoint' names where this copy of Levels/Level1 is placed; write '~/PlayerSpawnPoint' (from the template's root), so the file works wherever it is placed" },
        { "\"TotalTask\": 3, \"totalTime\": 80}", "\"TotalTask\": 3 \"totalTime\": 80}",
            $"{File1}:70:26: not valid JSON: '\"' is invalid after a value. Expected either ',', '}}', or ']'." },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_bad_edit_is_told_at_its_own_file_and_line(string from, string to, string line)
    {
        // The whole list has to match, so one mistake may not bring further faults with it.
        Assert.Equal(new[] { line }, CheckAfter((from, to)));
    }

    [Fact]
    public void An_index_outside_the_list_it_picks_from_is_told()
    {
        var gameplay = Path.Combine(_scenes, "Gameplay.json");
        var text = File.ReadAllText(gameplay);
        const string Inventory = "{\"type\": \"Inventory\", \"handsPos\": [";
        // Replace changes nothing when its text is missing, so the match is proved first.
        Assert.Contains(Inventory, text);
        // handsPos has three entries, so 3 is the first index past its end.
        File.WriteAllText(gameplay, text.Replace(Inventory, "{\"type\": \"Inventory\", \"currentHandPos\": 3, \"handsPos\": [", StringComparison.Ordinal));
        using var g = new GameWorld();
        var fault = Assert.Single(SceneFileSource.FromBuildList(_scenes, Game.AssetsRoot).CheckAll(g.World));
        Assert.EndsWith(": object 'Player/Probe': Inventory.currentHandPos: 3 is out of range: it picks one of the 3 entries of handsPos (0 to 2)", fault);
        // The line is pinned but the column is left open.
        Assert.StartsWith("Gameplay.json:29:", fault);
    }

    [Fact]
    public void Every_fault_of_a_file_is_listed_not_just_the_first()
    {
        // Both mistakes are on components of the same object, an unknown type and a value out of
        // range, and neither may hide the other.
        var faults = CheckAfter(("{\"type\": \"DialogueSpeakers\"", "{\"type\": \"DialogSpeakers\""), ("\"totalTime\": 80}", "\"totalTime\": -5}"));
        Assert.Equal(2, faults.Count);
        Assert.All(faults, f => Assert.StartsWith(File1 + ":", f));
    }
}
