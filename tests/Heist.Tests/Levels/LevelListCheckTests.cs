/*
 * Runs the level list check over a private copy of the game's scene files, which a test may damage
 * before checking. Check builds every listed scene from that copy and hands the results, with the
 * dialogue sound names, to LevelListCheck. The tests that expect faults edit the menu's JSON
 * through LevelSelection and must write it back before calling Check, which reads from disk.
 * Expected messages are compared whole and in order, so an extra fault fails a test too.
 */
using System.Text.Json.Nodes;
using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Tests.Levels;

/// <summary>The scene check's look at what must agree with the level opener's list.</summary>
public sealed class LevelListCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and no edit reaches
    /// another test.
    /// </summary>
    private readonly string _scenes = Directory.CreateTempSubdirectory("heist-levellist-").FullName;

    public LevelListCheckTests() => SceneFolder.Copy(Game.ScenesRoot, _scenes);

    public void Dispose() => Directory.Delete(_scenes, recursive: true);

    /// <summary>
    /// Without an argument the dialogue names come from the copied file; a test passes its own list
    /// to leave a line out.
    /// </summary>
    private List<string> Check(IReadOnlyCollection<string>? dialogue = null)
    {
        using var g = new GameWorld();
        var built = new List<(string, BuiltScene)>();
        var faults = SceneFileSource.FromBuildList(_scenes, Game.AssetsRoot).CheckAll(g.World, (file, scene) => built.Add((file, scene)));
        // The scenes must still build cleanly after an edit, so that what is returned comes from
        // the list check alone.
        Assert.Empty(faults);
        // ToList finishes the check before the world is disposed on return.
        return LevelListCheck.Faults(built, dialogue ?? LevelListCheck.ReadDialogueSounds(Path.Combine(_scenes, LevelListCheck.DialogueFile))).ToList();
    }

    /// <summary>
    /// The returned object is a node inside scene, so changes to it appear when scene is written
    /// out. Single throws unless exactly one object has that type.
    /// </summary>
    private JsonObject LevelSelection(out JsonObject scene)
    {
        scene = JsonNode.Parse(File.ReadAllText(Path.Combine(_scenes, "MainMenu.json")))!.AsObject();
        return Descendants(scene).Single(o => (string?)o["type"] == nameof(ModeLevelManager));
    }

    /// <summary>
    /// Gives an object before what it contains, at any depth; plain values and null give nothing.
    /// </summary>
    private static IEnumerable<JsonObject> Descendants(JsonNode? node) => node switch
    {
        JsonObject o => new[] { o }.Concat(o.SelectMany(p => Descendants(p.Value))),
        JsonArray a => a.SelectMany(Descendants),
        _ => Enumerable.Empty<JsonObject>(),
    };

    [Fact]
    public void The_games_levels_cards_openings_and_lines_agree()
    {
        Assert.Empty(Check());
        Assert.Equal(5, LevelList.Count);
    }

    [Fact]
    public void A_menu_without_the_last_levels_card_and_a_dialogue_file_without_a_closing_line_are_each_told()
    {
        var panel = LevelSelection(out var menu);
        var cards = panel["LevelBtn"]!.AsArray();
        cards.RemoveAt(cards.Count - 1);
        // The card object goes as well as its list entry; left in the row, it would be told as a
        // card the list leaves out.
        var row = Descendants(menu).Single(o => (string?)o["name"] == "Levels" && o["children"] is JsonArray c && c.Count == 5)["children"]!.AsArray();
        row.RemoveAt(row.Count - 1);
        File.WriteAllText(Path.Combine(_scenes, "MainMenu.json"), menu.ToJsonString());
        // Only the list in memory loses the line; the copied file keeps it.
        var dialogue = LevelListCheck.ReadDialogueSounds(Path.Combine(_scenes, LevelListCheck.DialogueFile)).Where(s => s != "Level3Closing").ToList();

        Assert.Equal(new[]
        {
            "MainMenu.json: object 'Menu Canvas/LevelSelPanel': ModeLevelManager.LevelBtn: 4 level cards, and the level opener of Gameplay.json lists 5 levels",
            "Dialogue.tsv: no line 'Level3Closing' for level 3",
        }, Check(dialogue));
    }

    [Fact]
    public void Cards_out_of_order_and_a_card_left_off_the_list_are_told()
    {
        var panel = LevelSelection(out var menu);
        var cards = panel["LevelBtn"]!.AsArray();
        (cards[1], cards[2]) = ((string)cards[2]!, (string)cards[1]!);
        // Level5's entry gives way to a second Level1, so the count stays at 5 and no count fault
        // is told. Entry 4 then has id 0, and Level5's card is unlisted.
        cards.RemoveAt(4);
        cards.Add("Menu Canvas/LevelSelPanel/Card/Levels/Level1");
        File.WriteAllText(Path.Combine(_scenes, "MainMenu.json"), menu.ToJsonString());

        Assert.Equal(new[]
        {
            "MainMenu.json: object 'Menu Canvas/LevelSelPanel': ModeLevelManager.LevelBtn: entry 1 ('Menu Canvas/LevelSelPanel/Card/Levels/Level3') has LevelBtn.id 2, not 1",
            "MainMenu.json: object 'Menu Canvas/LevelSelPanel': ModeLevelManager.LevelBtn: entry 2 ('Menu Canvas/LevelSelPanel/Card/Levels/Level2') has LevelBtn.id 1, not 2",
            "MainMenu.json: object 'Menu Canvas/LevelSelPanel': ModeLevelManager.LevelBtn: entry 4 ('Menu Canvas/LevelSelPanel/Card/Levels/Level1') has LevelBtn.id 0, not 4",
            "MainMenu.json: object 'Menu Canvas/LevelSelPanel/Card/Levels/Level5': LevelBtn: a level card that ModeLevelManager.LevelBtn does not list",
        }, Check());
    }
}
