/*
 * Feeds bad settings to the readers and checks that a usable value comes back, with exactly one
 * error line saying what was wrong. Most cases write a settings file, open it through Settings and
 * ask for one section; key names and the ads override check are also called directly. The test
 * framework makes a new instance of the class for each case, so the folder and the log start
 * empty, which the checks for a single line depend on.
 */
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;

namespace Heist.Platform.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-settings-").FullName;
    private readonly DebugLog _log = new(null, null, capture: true);
    private string File_ => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Repeated properties, at the top or inside a section, count as unreadable just like cut-off
    /// text or a root that is not an object.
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
        Assert.Equal(1f, audio.masterVolume);
        Assert.StartsWith($"The settings file {File_} could not be read", Assert.Single(_log.ErrorLines));
        // The player's file must not be overwritten with defaults, or a small typing error would
        // cost all the settings in it.
        Assert.Equal(contents, File.ReadAllText(File_));
    }

    /// <summary>
    /// The value in error is replaced by its default, not by the nearest bound: a dead zone of 1
    /// gives 0.2, not 0.9.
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
    /// .NET's own enum parsing accepts numbers and comma-separated lists, so "999" and "W,Up" have
    /// to be turned down explicitly.
    /// </summary>
    [Theory]
    [InlineData("999")]
    [InlineData("-1")]
    [InlineData("W,Up")]
    [InlineData("None")]
    [InlineData("")]
    public void A_key_name_that_is_no_key_is_left_out_with_one_line(string name)
    {
        // The good names on both sides of the bad one keep their order, and "w" shows that case
        // does not matter.
        var keys = InputBindings.Keys(new[] { "w", name, "Up" }, _log, "moveForward");
        Assert.Equal(new[] { Key.W, Key.Up }, keys);
        Assert.Equal($"Settings \"input\": '{name}' for moveForward is not a key name; it is ignored.", Assert.Single(_log.ErrorLines));
        // Stays after the check for a single line, because the dropped "3" goes to the same log.
        Assert.Equal(new[] { PadButton.A }, InputBindings.Pad(new[] { "3", "a" }, _log, "padInteract"));
    }

    [Theory]
    [InlineData("""{"ads":{"reachability":99}}""", "reachability: expected one of Auto, NotReachable, CarrierData, LocalArea")]
    [InlineData("""{"ads":{"interstitial":{"failure":"Sometimes"}}}""", "interstitial.failure: expected one of None, Load, Show, Empty")]
    [InlineData("""{"ads":{"seed":"one"}}""", "seed: expected a number")]
    [InlineData("""{"ads":{"banner":{"fillrate":1}}}""", "banner.fillrate: there is no such setting")] // the flag only: the file skips what it does not know
    public void A_section_that_cannot_be_read_says_which_setting_and_what_it_takes(string contents, string why)
    {
        // The slice cuts the seven characters {"ads": from the front and the closing brace from
        // the end, leaving the bare section, such as {"seed":"one"}.
        Assert.Equal($"is not valid ads settings: {why}", AdNetworkSettings.CheckOverride(contents[7..^1]));
        if (why.EndsWith("no such setting", StringComparison.Ordinal)) return;
        File.WriteAllText(File_, contents);
        var ads = new Settings(File_, _log).Section<AdNetworkSettings>(AdNetworkSettings.SectionName);
        // One setting of the wrong kind sends the whole section back to its defaults, unlike a
        // number out of range.
        Assert.Equal(ReachabilityMode.Auto, ads.reachability);
        Assert.Equal($"The \"ads\" section of the settings file could not be read ({why}); its defaults are used.", Assert.Single(_log.ErrorLines));
    }
}
