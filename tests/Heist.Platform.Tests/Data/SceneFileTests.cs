/*
 * Loads scene JSON into a test world and checks the objects, fields, references and template
 * copies that come out, or the refusal when the text is at fault. All tests but the last pass
 * their JSON to TestWorld.LoadText and then look objects up by path with world.Find. The last
 * gives the world a TextSceneSource, loads scene 0 and makes a template copy afterwards. Refusals
 * are read from the message of a SceneLoadException, where WithoutPlace takes out line and column
 * so that expected texts need not carry them.
 */
using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Data;

public class SceneFileTests
{
    /// <summary>
    /// The asserts below depend on details here: Root refers to "Crate A" before that object is
    /// listed, the first entry leaves out its volume, and "beep" is named twice. Changing any of
    /// these weakens or breaks a check in the first test.
    /// </summary>
    private const string Good = """
    {
      "name": "Good",
      "assets": { "beep": { "kind": "Clip", "file": "beep.ogg", "length": 0.5 } },
      "templates": {
        "Box": { "name": "Box", "tag": "Crate", "components": [ { "type": "Receiver" } ],
                 "children": [ { "name": "Lid" } ] }
      },
      "objects": [
        { "name": "Root", "layer": "Interact", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [ {
            "type": "Everything",
            "count": 3, "speed": 2.5, "flag": true, "text": "hi", "mood": "Alert",
            "offset": [1, 0, -1], "turn": [0, 180, 0], "tint": "#FF8000", "mask": ["Default", "Interact"],
            "numbers": [1, 2], "words": ["a", "b"],
            "entries": [ { "name": "one", "clip": "beep" }, { "name": "two", "volume": 1 } ],
            "other": "Crate A", "anchor": "./Hand", "receiver": "Crate A", "clip": "beep",
            "onUse": [
              { "target": "Crate A", "component": "Receiver", "method": "Hit" },
              { "target": "Crate A", "component": "Receiver", "method": "Take", "arg": 4 },
              { "target": "Crate A", "component": "Receiver", "method": "Scale", "arg": 1.5 },
              { "target": "Crate A", "component": "Receiver", "method": "Say", "arg": "go" },
              { "target": "Crate A", "component": "Receiver", "method": "Toggle", "arg": true },
              { "target": "Crate A/Lid", "component": "SceneObject", "method": "SetActive", "arg": false }
            ],
            "secret": 7
          } ],
          "children": [ { "name": "Hand" } ] },
        { "template": "Box", "name": "Crate A", "position": [5, 0, 0] }
      ]
    }
    """;

    [Fact]
    public void Every_kind_of_field_is_read_and_references_resolve()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        TestWorld.LoadText(world, Good, "good.json");
        var root = world.Find("Root")!;
        var e = root.GetComponent<Everything>()!;

        Assert.Equal(Layers.Interact, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        // Compared by distance, because turning a vector by 90 degrees in floating point leaves
        // tiny errors that an exact Equal would reject.
        Assert.True(Vector3.Distance(Vector3.UnitX, root.Transform.Forward) < 1e-5f); // yaw 90 faces +X
        Assert.Equal((3, 2.5f, true, "hi", Mood.Alert), (e.count, e.speed, e.flag, e.text, e.mood));
        Assert.Equal(new Vector3(1, 0, -1), e.offset);
        // A turn of 180 degrees about Y sends +Z to -Z. The check rotates a vector instead of
        // comparing quaternions, since q and -q stand for the same rotation.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, e.turn)) < 1e-5f);
        Assert.Equal(1f, e.tint.R);
        // The green byte of #FF8000 is hex 80, which is 128, so the channel reads 128 / 255, about
        // 0.502, and not exactly a half.
        Assert.Equal(128 / 255f, e.tint.G, 4);
        // Item is not in the authored list, so its absence shows that the mask holds the named
        // layers and is not simply full.
        Assert.True(e.mask.Contains(Layers.Default) && e.mask.Contains(Layers.Interact) && !e.mask.Contains(Layers.Item));
        Assert.Equal(new[] { 1, 2 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        Assert.Equal("beep", e.entries[0].clip!.AssetName);
        Assert.Same(e.clip, e.entries[0].clip); // one asset, shared
        // The first entry gives no volume and still reads 0.7, so a key left out does not turn the
        // field into zero; the second entry's authored 1 replaces that value.
        Assert.Equal((0.7f, 1f), (e.entries[0].volume, e.entries[1].volume));
        // The key "secret" sets a value that the test can only compare through the Secret
        // property.
        Assert.Equal(7, e.Secret);

        var crate = world.Find("Crate A")!;
        // Crate A comes after Root in the list, so this reference points forward and can be filled
        // in only once the later object exists.
        Assert.Same(crate, e.other);
        Assert.Equal("Crate", crate.Tag); // from the template
        // "./Hand" is looked up from the object that carries the component, here Root, and the
        // field receives the Transform of the object found.
        Assert.Same(world.Find("Root/Hand")!.Transform, e.anchor);
        // The same text "Crate A" that gave the object itself for "other" gives its Receiver here:
        // the type of the field decides what is taken from the object.
        Assert.Same(crate.GetComponent<Receiver>(), e.receiver);

        // One Invoke runs all six authored calls. Their arguments are a missing one, a whole
        // number, a fraction, a text and two flags, so each form has to be matched to a method
        // that takes it.
        e.onUse.Invoke();
        // The order must equal the authored order. Only five calls are recorded, because the sixth
        // goes to the SceneObject of the lid and not to the Receiver.
        Assert.Equal(new[] { "Hit", "Take 4", "Scale 1.5", "Say go", "Toggle True" }, e.receiver!.Calls);
        // This is the trace of the sixth call. Find must reach the lid by its path even though it
        // has just been switched off.
        Assert.False(world.Find("Crate A/Lid")!.ActiveSelf);
    }

    [Fact]
    public void A_child_named_like_one_of_its_templates_changes_that_child_and_other_children_are_added()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        TestWorld.LoadText(world, """
        {
          "templates": {
            "Chest": { "name": "Chest", "children": [
              { "name": "Lid", "position": [0, 1, 0], "children": [ { "name": "Latch", "tag": "Old" }, { "name": "Hinge" } ] } ] }
          },
          "objects": [
            { "template": "Chest", "name": "Chest A", "children": [
              { "name": "Lid", "position": [0, 2, 0], "children": [ { "name": "Latch", "tag": "New" }, { "name": "Gem" } ] },
              { "name": "Key" } ] }
          ]
        }
        """, "chest.json");
        var chest = world.Find("Chest A")!;
        // The authored Lid merges into the template's Lid. If it were added as a new child, the
        // names would read Lid, Lid, Key.
        Assert.Equal(new[] { "Lid", "Key" }, chest.Transform.Children.Select(c => c.SceneObject.Name));
        var lid = world.Find("Chest A/Lid")!;
        // The authored position replaces the template's and is not added to it: the result is 2
        // up, not 1 + 2 = 3.
        Assert.Equal(new Vector3(0, 2, 0), lid.Transform.LocalPosition);
        // Merging goes on below the first level: Latch is matched by name and keeps its place,
        // Hinge stays although the copy does not mention it, and Gem, which matches nothing, goes
        // to the end.
        Assert.Equal(new[] { "Latch", "Hinge", "Gem" }, lid.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("New", world.Find("Chest A/Lid/Latch")!.Tag);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" } """, "t.json: not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": 1 } ] }""", "t.json: object 'A': unknown object property 'colour'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "t.json: object 'A': Nope: unknown component type 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "cont": 1 } ] } ] }""", "t.json: object 'A': Everything.cont: Everything has no authored field 'cont'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "hidden": 1 } ] } ] }""", "t.json: object 'A': Everything.hidden: Everything has no authored field 'hidden'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "count": "three" } ] } ] }""", "t.json: object 'A': Everything.count: expected a number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "count": 1.5 } ] } ] }""", "t.json: object 'A': Everything.count: expected a whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "mood": "Angry" } ] } ] }""", "t.json: object 'A': Everything.mood: 'Angry' is not one of Calm, Alert")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Everything", "offset": [1, 2] } ] } ] } ] }""", "t.json: object 'A/B': Everything.offset: expected a list of 3 numbers")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "other": "Ghost" } ] } ] }""", "t.json: object 'A': Everything.other: no object 'Ghost' in this scene")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "receiver": "A" } ] } ] }""", "t.json: object 'A': Everything.receiver: 'A' has no Receiver")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "clip": "nothing" } ] } ] }""", "t.json: object 'A': Everything.clip: no asset named 'nothing' in this scene")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "entries": [ { "nam": "x" } ] } ] } ] }""", "t.json: object 'A': Everything.entries[0].nam: Entry has no field 'nam'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Receiver" }, { "type": "Everything", "onUse": [ { "target": "A", "component": "Receiver", "method": "Miss" } ] } ] } ] }""", "t.json: object 'A': Everything.onUse[0]: Receiver has no public operation 'Miss'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Receiver" }, { "type": "Everything", "onUse": [ { "target": "A", "component": "Receiver", "method": "Take", "arg": "x" } ] } ] } ] }""", "t.json: object 'A': Everything.onUse[0]: Receiver.Take takes no argument like \"x\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "onUse": [ { "target": "A", "component": "Receiver", "method": "Hit" } ] } ] } ] }""", "t.json: object 'A': Everything.onUse[0]: 'A' has no Receiver")]
    [InlineData("""{ "objects": [ { "template": "Missing", "name": "A" } ] }""", "t.json: object 'A': template: no template named 'Missing'")]
    [InlineData("""{ "assets": { "c": { "kind": "Song" } }, "objects": [] }""", "t.json: asset 'c': kind: unknown asset kind 'Song'")]
    [InlineData("""{ "objects": [ { "name": "A", "name": "B" } ] }""", "t.json: not valid JSON: the key 'name' is given twice in one object")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "count": 1, "count": 2 } ] } ] }""", "t.json: not valid JSON: the key 'count' is given twice in one object")]
    [InlineData("""{ "assets": { "c": { "kind": "AnimationClip", "tracks": [ null ] } }, "objects": [] }""", "t.json: asset 'c': tracks[0]: expected an AnimationTrack, found null")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "text": null } ] } ] }""", "t.json: object 'A': Everything.text: expected text, found null")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": [1e39, 1, 1] } ] }""", "t.json: object 'A': scale: 1e39 is too large a number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "speed": 1e400 } ] } ] }""", "t.json: object 'A': Everything.speed: 1e400 is too large a number")]
    [InlineData("""{ "objects": [ { "name": "A", "rotation": [0, 0, 0, 0] } ] }""", "t.json: object 'A': rotation: [0,0,0,0] is no rotation")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "count": 1e19 } ] } ] }""", "t.json: object 'A': Everything.count: 1e19 is out of range")]
    public void A_broken_file_is_refused_with_one_line_naming_the_file_object_and_field(string json, string expected)
    {
        using var game = TestWorld.Create();
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.LoadText(game.World, json, "t.json"));
        Assert.Matches(@"^t\.json:1:\d+: ", ex.Message); // the one line of the text, and the column of the fault
        // A message such as "t.json:1:38: object 'A': ..." is compared as "t.json: object 'A':
        // ...". StartsWith leaves room for detail after the expected part, as in the case that
        // ends at "not valid JSON".
        Assert.StartsWith(expected, WithoutPlace(ex.Message));
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Empty(game.World.Objects); // nothing of the scene went live
    }

    /// <summary>
    /// Each case trips one limit and stays clear of the other. The first would make 1 + 10 + ... +
    /// 10^8 objects but only 9 levels. The second makes just 81 objects, yet its templates start at
    /// levels 1, 21, 41, 61 and 81, which passes 64.
    /// </summary>
    [Theory]
    [InlineData(8, 10, 1, "the scene expands to more than 50000 objects")] // ten copies of ten copies ... of a box
    [InlineData(4, 1, 20, "objects nest more than 64 deep")] // each template 20 objects deep
    public void Templates_that_fan_out_or_nest_without_end_are_refused_at_once(int templates, int copies, int depth, string expected)
    {
        // Template Tk holds `copies` objects made from Tk-1, each `depth` levels down: without the limits the
        // first case would build 10^8 objects.
        var declared = new List<string> { "\"T0\": { \"name\": \"Box\" }" };
        // Tk refers only to Tk-1, which is already declared, so the templates form no cycle and
        // the expansion is finite, though far too large or too deep.
        for (int k = 1; k <= templates; k++)
        {
            var inner = string.Join(", ", Enumerable.Repeat($"{{ \"template\": \"T{k - 1}\" }}", copies));
            // Wraps the copies from the inside out, depth - 1 times. With depth 1 the loop does
            // not run and the copies are direct children; with depth 20 there are 19 wrappers, D19
            // outermost, and the copy lies 20 levels below Tk.
            for (int d = 1; d < depth; d++) inner = $"{{ \"name\": \"D{d}\", \"children\": [ {inner} ] }}";
            declared.Add($"\"T{k}\": {{ \"name\": \"L{k}\", \"children\": [ {inner} ] }}");
        }
        // A single object made from the top template is enough to set off the whole expansion.
        var json = $"{{ \"templates\": {{ {string.Join(", ", declared)} }}, \"objects\": [ {{ \"template\": \"T{templates}\" }} ] }}";

        using var game = TestWorld.Create();
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.LoadText(game.World, json, "t.json"));
        // Contains is used because the place and the path of the object come before this text, and
        // that path depends on where the limit was met.
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("t.json: object '", WithoutPlace(ex.Message));
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>The message with the line and column after the file's name taken out.</summary>
    private static string WithoutPlace(string message) => System.Text.RegularExpressions.Regex.Replace(message, @"^(\S+?\.json):\d+:\d+: ", "$1: ");

    [Fact]
    public void Copies_of_a_large_template_are_limited_by_what_they_hold()
    {
        // Few objects, but each copy holds a long list: the values limit stops it before the memory goes.
        var list = string.Join(",", Enumerable.Repeat("1", 20_000));
        // 200 copies of 20,000 numbers make 4,000,000 values, twice the limit, while the 201
        // objects stay far below the limit of 50,000 objects. Lower either factor too much and the
        // test no longer reaches the values limit.
        var kids = string.Join(", ", Enumerable.Repeat("{ \"template\": \"Heavy\" }", 200));
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stand as they are.
        var json = $$"""
        { "templates": { "Heavy": { "name": "H", "components": [ { "type": "Everything", "numbers": [{{list}}] } ] } },
          "objects": [ { "name": "Shelf", "children": [ {{kids}} ] } ] }
        """;
        using var game = TestWorld.Create();
        var ex = Assert.Throws<SceneLoadException>(() => TestWorld.LoadText(game.World, json, "t.json"));
        Assert.Contains("the scene expands to more than 2000000 values", ex.Message);
    }

    [Fact]
    public void Template_copies_made_at_run_time_are_live_and_keep_relative_references()
    {
        // No object of the scene uses Holder, so the copy below works only if the scene keeps its
        // templates after loading.
        using var game = TestWorld.Create(new TextSceneSource("""
        { "templates": { "Holder": { "name": "Holder", "components": [ { "type": "Everything", "anchor": "./Grip" } ],
                                     "children": [ { "name": "Grip" } ] } },
          "objects": [ { "name": "Shelf" } ] }
        """));
        var world = game.World;
        // The scene must be loaded first: ActiveScene, its Templates and Shelf are all read from
        // the result.
        world.LoadNow(0);
        var shelf = world.Find("Shelf")!;
        var copy = world.Scenes.ActiveScene!.Templates!.Instantiate("Holder", shelf.Transform)!;
        Assert.True(copy.ActiveInHierarchy);
        // "./Grip" has to resolve inside the new copy, as it does for objects read from the file,
        // although the copy is made after loading has ended.
        Assert.Same(copy.Transform.Find("Grip"), copy.GetComponent<Everything>()!.anchor);
        // The copy takes the name from its template and hangs under the parent passed in, which
        // gives the path Shelf/Holder.
        Assert.Same(copy, world.Find("Shelf/Holder"));
    }
}
