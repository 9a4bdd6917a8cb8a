/*
 * Runs under a German culture, where 0.5 prints as 0,5, and checks that log lines, scene files and
 * the settings file still use a decimal point. The constructor switches the culture before the
 * test and Dispose puts the old one back, so each conversion in between goes wrong unless it asks
 * for the invariant culture.
 */
using System.Globalization;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Tests.Data;

namespace Heist.Platform.Tests.Core;

/// <summary>On a machine whose culture writes "0,5", files and logs still say "0.5".</summary>
public sealed class CultureTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to de-DE.
    /// </summary>
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-culture-").FullName;

    public CultureTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _saved;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Scene_files_settings_and_log_lines_use_the_invariant_culture_for_numbers()
    {
        using var game = TestWorld.Create();
        float half = 0.5f;
        game.Log.Info($"volume {half} at {1234.5:N1}");
        Assert.Equal("volume 0.5 at 1,234.5", game.Log.InfoLines.Last());

        TestWorld.LoadText(game.World, """{ "objects": [ { "name": "E", "components": [ { "type": "Everything", "speed": 2.25 } ] } ] }""");
        Assert.Equal(2.25f, game.World.Find("E")!.GetComponent<Everything>()!.speed);

        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """{ "audio": { "musicVolume": 0.25 } }""");
        var settings = new Settings(file, game.Log);
        Assert.Equal(0.25f, settings.Section<AudioSettings>("audio").musicVolume);
        settings.Section<AdNetworkSettings>(AdNetworkSettings.SectionName); // a missing section is written with its defaults
        Assert.Contains("\"initLatency\": 0.3", File.ReadAllText(file));
        // Catches a decimal comma such as 0,3, which has a digit on both sides; a comma followed
        // by a space, quote or line break does not match.
        Assert.DoesNotMatch(@"\d,\d", File.ReadAllText(file));
    }
}
