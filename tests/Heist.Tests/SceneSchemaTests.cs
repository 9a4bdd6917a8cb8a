/*
 * Checks the JSON schema that SceneSchema writes from the game's component registry. One test
 * compares that text with the copy kept in the scenes folder; the other parses it and samples a
 * few definitions, so neither relies on the other.
 */
using System.Text.Json.Nodes;
using Heist.Platform.Data;

namespace Heist.Tests;

/// <summary>The scene files' schema: current with the component registry, and saying what the loader checks.</summary>
public sealed class SceneSchemaTests
{
    [Fact]
    public void The_schema_beside_the_scenes_is_the_one_the_registry_writes_now()
    {
        var written = SceneSchema.Write(Game.Definition.CreateRegistry());
        var kept = File.ReadAllText(Path.Combine(Game.ScenesRoot, SceneSchema.FileName));
        // The comparison is exact, so a change in whitespace or line endings alone fails too.
        Assert.True(written == kept,
            $"{SceneSchema.FileName} is not current: run 'dotnet run --project src/Heist -- --write-schema src/Heist/Scenes'");
    }

    [Fact]
    public void Component_names_fields_their_types_and_ranges_are_in_it()
    {
        var defs = JsonNode.Parse(SceneSchema.Write(Game.Definition.CreateRegistry()))!["$defs"]!;
        var names = defs["component"]!["properties"]!["type"]!["enum"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Contains("DialogueSpeakers", names);
        Assert.Contains("BoxCollider", names);
        var level = defs["component.LevelManager"]!;
        Assert.False((bool)level["additionalProperties"]!);
        Assert.Equal("number", (string?)level["properties"]!["totalTime"]!["type"]);
        // The bound is exclusive: a totalTime of 0 is refused, 0.1 is accepted.
        Assert.Equal(0, (double)level["properties"]!["totalTime"]!["exclusiveMinimum"]!);
        Assert.Equal("integer", (string?)level["properties"]!["TotalTask"]!["type"]);
        // The indexer gives null for an absent key; with additionalProperties false, a scene that
        // sets Instance is refused.
        Assert.Null(level["properties"]!["Instance"]);
        var volume = defs["component.SoundCue"]!["properties"]!["volume"]!;
        Assert.Equal((0d, 1d), ((double)volume["minimum"]!, (double)volume["maximum"]!));
        Assert.Equal("#/$defs/path", (string?)level["properties"]!["SecuirtyCamera"]!["$ref"]);
    }
}
