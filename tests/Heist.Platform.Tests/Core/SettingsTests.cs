/*
 * Checks how the settings file is read, repaired and written back. Settings hands out a typed
 * object per section; bad input must end in defaults and one clear log line, and a save must
 * change only the values that differ, leaving the user's comments and layout alone. Most tests
 * write a file, ask for sections and compare the captured error lines. InputBindings,
 * AdNetworkSettings and JsonInPlace are also called directly where a rule can be seen without a
 * file.
 */
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;

namespace Heist.Platform.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-settings-").FullName;
    /// <summary>
    /// Has neither a file nor a console; it only captures lines, which the tests read back through
    /// ErrorLines.
    /// </summary>
    private readonly DebugLog _log = new(null, null, capture: true);
    private string File_ => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The cases are a section given twice, a key given twice, text cut off in the middle and a
    /// root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"audio":{},"audio":{}}""")]
    [InlineData("""{"audio":{"masterVolume":1,"masterVolume":0}}""")]
    [InlineData("""{"audio": """)]
    [InlineData("""[1, 2]""")]
    public void An_unreadable_file_gives_one_line_and_the_defaults_and_is_left_as_it_is(string contents)
    {
        File.WriteAllText(File_, contents);
        var settings = new Settings(File_, _log);
        var audio = settings.Section<AudioSettings>("audio");
        // In the case with masterVolume 1 and then 0, a reader that let the last duplicate win
        // would give 0 here.
        Assert.Equal(1f, audio.masterVolume);
        Assert.StartsWith($"The settings file {File_} could not be read", Assert.Single(_log.ErrorLines));
        // The broken file must survive the read, defaults or not, so that its owner can still mend
        // it.
        Assert.Equal(contents, File.ReadAllText(File_));
    }

    /// <summary>
    /// A value outside its range is replaced by the default, not moved to the nearest limit: -1 for
    /// mouseDegreesPerPixel becomes 0.25 and not 0.001.
    /// </summary>
    [Theory]
    [InlineData("""{"input":{"mouseDegreesPerPixel":3e38}}""", "mouseDegreesPerPixel 3E+38 is not from 0.001 to 10; 0.25 is used.")]
    [InlineData("""{"input":{"mouseDegreesPerPixel":-1}}""", "mouseDegreesPerPixel -1 is not from 0.001 to 10; 0.25 is used.")]
    [InlineData("""{"input":{"padDegreesPerSecond":1e30}}""", "padDegreesPerSecond 1E+30 is not from 1 to 2000; 160 is used.")]
    [InlineData("""{"input":{"padDeadZone":1}}""", "padDeadZone 1 is not from 0 to 0.9; 0.2 is used.")]
    public void Out_of_range_look_settings_are_brought_back_with_one_line(string contents, string expected)
    {
        File.WriteAllText(File_, contents);
        var input = new Settings(File_, _log).Section<InputBindings>("input");
        Assert.Equal("Settings \"input\": " + expected, Assert.Single(_log.ErrorLines));
        Assert.True(input.mouseDegreesPerPixel is > 0 and <= 10 && input.padDegreesPerSecond <= 2000 && input.padDeadZone < 1);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma lists, so "999", "-1" and "W,Up" need a check
    /// of their own to be refused.
    /// </summary>
    [Theory]
    [InlineData("999")]
    [InlineData("-1")]
    [InlineData("W,Up")]
    [InlineData("None")]
    [InlineData("")]
    public void A_key_name_that_is_no_key_is_left_out_with_one_line(string name)
    {
        // The bad name stands between two good ones, which shows that the rest of the list is kept
        // in its order; the lower-case "w" shows that case does not matter.
        var keys = InputBindings.Keys(new[] { "w", name, "Up" }, _log, "moveForward");
        Assert.Equal(new[] { Key.W, Key.Up }, keys);
        Assert.Equal($"Settings \"input\": '{name}' for moveForward is not a key name; it is ignored.", Assert.Single(_log.ErrorLines));
        // Comes after the check for a single line, so anything logged for "3" here does not count
        // there.
        Assert.Equal(new[] { PadButton.A }, InputBindings.Pad(new[] { "3", "a" }, _log, "padInteract"));
    }

    [Theory]
    [InlineData("""{"ads":{"reachability":99}}""", "reachability: expected one of Auto, NotReachable, CarrierData, LocalArea")]
    [InlineData("""{"ads":{"interstitial":{"failure":"Sometimes"}}}""", "interstitial.failure: expected one of None, Load, Show, Empty")]
    [InlineData("""{"ads":{"seed":"one"}}""", "seed: expected a number")]
    [InlineData("""{"ads":{"banner":{"fillrate":1}}}""", "banner.fillrate: there is no such setting")] // the flag only: the file skips what it does not know
    public void A_section_that_cannot_be_read_says_which_setting_and_what_it_takes(string contents, string why)
    {
        // The slice drops the seven characters {"ads": in front and the closing brace at the end,
        // so {"ads":{"seed":"one"}} is passed on as {"seed":"one"}, the bare section that
        // CheckOverride takes.
        Assert.Equal($"is not valid ads settings: {why}", AdNetworkSettings.CheckOverride(contents[7..^1]));
        if (why.EndsWith("no such setting", StringComparison.Ordinal)) return;
        File.WriteAllText(File_, contents);
        var ads = new Settings(File_, _log).Section<AdNetworkSettings>(AdNetworkSettings.SectionName);
        // One unreadable value costs the whole section, which falls back to its defaults.
        Assert.Equal(ReachabilityMode.Auto, ads.reachability);
        Assert.Equal($"The \"ads\" section of the settings file could not be read ({why}); its defaults are used.", Assert.Single(_log.ErrorLines));
    }

    [Fact]
    public void A_change_rewrites_only_its_value_and_a_missing_section_is_added_keeping_the_comments()
    {
        // The comments, the one-line audio object and the unknown key are all things that a plain
        // serialize and overwrite would lose or reshape.
        const string Before = """
            // my settings: keep the music low
            {
              "audio": { "masterVolume": 1, "musicVolume": 0.2 /* quiet */, "effectsVolume": 1, "voiceVolume": 1 },
              "input": {
                "interact": ["E"], // the default
                "myOwnNote": "kept as it is",
                "invertLookY": false
              }
            }

            """;
        File.WriteAllText(File_, Before.Replace("\r\n", "\n", StringComparison.Ordinal));
        var settings = new Settings(File_, _log);
        var input = settings.Section<InputBindings>("input");
        Assert.Equal($"Settings \"input\": 'myOwnNote' is no setting; it is ignored.", Assert.Single(_log.ErrorLines));
        string afterRead = File.ReadAllText(File_);
        Assert.Equal(Before, afterRead); // a section that is there is not written back on reading

        input.interact = new[] { "F2" };
        input.invertLookY = true;
        // Changing the object does not touch the file; Save merges the named section into the
        // text.
        settings.Save("input");
        var audio = settings.Section<AudioSettings>("audio");
        audio.musicVolume = 0.35f;
        settings.Save("audio");
        settings.Section<AdNetworkSettings>(AdNetworkSettings.SectionName); // missing: written out with its defaults

        var after = File.ReadAllText(File_);
        // Compares only the beginning, because Save also adds the input settings that the file
        // lacked. They follow invertLookY, which is why it now ends in a comma.
        Assert.StartsWith("""
            // my settings: keep the music low
            {
              "audio": { "masterVolume": 1, "musicVolume": 0.35 /* quiet */, "effectsVolume": 1, "voiceVolume": 1 },
              "input": {
                "interact": ["F2"], // the default
                "myOwnNote": "kept as it is",
                "invertLookY": true,
            """, after, StringComparison.Ordinal);
        Assert.Contains("\n  \"ads\": {\n    \"", after, StringComparison.Ordinal);
        // No temporary file may be left beside the settings after a save.
        Assert.False(File.Exists(File_ + ".tmp"));

        // A fresh Settings reads from disk, so these values prove what was written and not what
        // the first instance still holds in memory.
        var again = new Settings(File_, _log);
        Assert.Equal(new[] { "F2" }, again.Section<InputBindings>("input").interact);
        Assert.True(again.Section<InputBindings>("input").invertLookY);
        Assert.Equal(0.35f, again.Section<AudioSettings>("audio").musicVolume);
    }

    /// <summary>
    /// Each row gives the text before, the path of keys to the value, the new value as JSON and the
    /// expected text. Added lines take over the indentation around them, four spaces in the third
    /// row, and use two where there is nothing to copy, as in "{}".
    /// </summary>
    public static TheoryData<string, string[], string, string> Edits => new()
    {
        // a value replaced where it stands, its comment kept
        { "{ \"a\": 1 // one\n}", new[] { "a" }, "2", "{ \"a\": 2 // one\n}" },
        // a key added on a line of its own after a last line that ends in a comment
        { "{\n  \"a\": 1 // one\n}", new[] { "b" }, "[\"X\", \"Y\"]", "{\n  \"a\": 1, // one\n  \"b\": [\"X\", \"Y\"]\n}" },
        // after a trailing comma, no second comma
        { "{\n    \"a\": 1,\n}", new[] { "b" }, "true", "{\n    \"a\": 1,\n    \"b\": true\n}" },
        // an object on one line stays on one line
        { "{\"s\": {\"a\": 1}}", new[] { "s", "b" }, "2", "{\"s\": {\"a\": 1, \"b\": 2}}" },
        // a new section into an empty file
        { "{}", new[] { "s", "a" }, "1", "{\n  \"s\": {\n    \"a\": 1\n  }\n}" },
        // an equal value is not rewritten, even written otherwise
        { "{\"a\": 1.0}", new[] { "a" }, "1", "{\"a\": 1.0}" },
        // an object laid over an object changes only what differs
        { "{\"s\": {\"a\": 1, /* c */ \"b\": 2}}", new[] { "s" }, "{\"a\": 1, \"b\": 3}", "{\"s\": {\"a\": 1, /* c */ \"b\": 3}}" },
    };

    /// <summary>
    /// Merge makes the objects missing along the path: for "{}" with the path s, a and the value 1
    /// it adds "s" and puts "a" inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_changes_the_text_as_a_person_would(string before, string[] path, string value, string after) =>
        Assert.Equal(after, JsonInPlace.Merge(before, path, System.Text.Json.Nodes.JsonNode.Parse(value)));

    /// <summary>
    /// An unknown key is matched against the names of its own level, so 'banner.fillrate' is told
    /// in full but the suggestion is just 'fillRate'.
    /// </summary>
    [Theory]
    [InlineData("""{"audio":{"voiceVolme":0.5}}""", "Settings \"audio\": 'voiceVolme' is no setting (did you mean 'voiceVolume'?); it is ignored.")]
    [InlineData("""{"input":{"interactt":["E"]}}""", "Settings \"input\": 'interactt' is no setting (did you mean 'interact'?); it is ignored.")]
    [InlineData("""{"ads":{"banner":{"fillrate":1}}}""", "Settings \"ads\": 'banner.fillrate' is no setting (did you mean 'fillRate'?); it is ignored.")]
    [InlineData("""{"inptu":{}}""", "Settings: 'inptu' is no section of the settings file (did you mean 'input'?); it is ignored.")]
    [InlineData("""{"input":{"interact":null}}""", "Settings \"input\": interact is null, not a list of names; its default (E) is used.")]
    public void An_unknown_key_or_a_null_binding_gets_one_line(string contents, string line)
    {
        File.WriteAllText(File_, contents);
        var settings = new Settings(File_, _log);
        var input = settings.Section<InputBindings>("input");
        settings.Section<AudioSettings>("audio");
        settings.Section<AdNetworkSettings>(AdNetworkSettings.SectionName);
        // Asking for a section by its right name does not reveal a misspelt one, so 'inptu' is
        // found by holding the file's sections against this list.
        settings.CheckSections(new[] { "input", "audio", "ads" });
        // All three sections are read in each case, so this also shows that the sections without a
        // mistake, or missing from the file, add no line.
        Assert.Equal(line, Assert.Single(_log.ErrorLines));
        Assert.Equal(new[] { "E" }, input.interact);
    }
}
