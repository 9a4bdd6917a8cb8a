/*
 * Checks how ad settings from a JSON file and an override flag combine, and how a reward is put
 * into words. The main test loads the file into Settings, applies the flag to the World, then
 * builds an AdNetwork and reads the merged result and the logged errors. The other tests call
 * static helpers with no world.
 */
using Heist.Platform.Core;
using Heist.Platform.Sdk.Ads;

namespace Heist.Platform.Tests.Ads;

public sealed class AdNetworkSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own directory, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-ads-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_flag_lays_its_values_over_the_file_format_by_format_and_bad_values_are_brought_into_range()
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, """{ "ads": { "interstitial": { "fillRate": 0.25, "latency": 2 }, "banner": { "latency": -1 }, "frequencyCapSeconds": -5, "rewardType": " ", "rewardAmount": 0 } }""");
        using var log = new DebugLog(null, null, capture: true);
        var settings = new Settings(file, log);
        const string flag = """{"interstitial":{"failure":"Show"},"creativeSeconds":1}""";
        Assert.Null(AdNetworkSettings.CheckOverride(flag));
        using var store = new KeyValueStore(null, log);
        var world = new World(log, store, settings);
        AdNetworkSettings.ApplyOverride(world, flag);

        var network = new AdNetwork(world);
        var ads = network.Settings;
        // The flag names only failure, so 0.25 and 2 must survive from the file: formats merge key
        // by key.
        Assert.Equal((0.25, 2f, AdFailure.Show), (ads.interstitial.fillRate, ads.interstitial.latency, ads.interstitial.failure));
        Assert.Equal(1f, ads.creativeSeconds);
        Assert.Equal(0.5f, ads.banner.latency);
        Assert.Equal((120f, "level unlock", 1.0), (ads.frequencyCapSeconds, ads.rewardType, ads.rewardAmount));
        // Compares count and order too: an extra error fails, and banner comes last although the
        // file lists it earlier.
        Assert.Equal(new[]
        {
            "ads settings: frequencyCapSeconds -5 is not a number of seconds from 0 to 3600; 120 is used.",
            "ads settings: rewardType is empty; \"level unlock\" is used.",
            "ads settings: rewardAmount 0 is not a positive number; 1 is used.",
            "ads settings: banner.latency -1 is not a number of seconds from 0 to 60; 0.5 is used.",
        }, log.ErrorLines);
    }

    /// <summary>
    /// An amount of 1 is left unsaid here, while 10 appears in both texts.
    /// </summary>
    [Theory]
    [InlineData("level unlock", 1, "Reward granted: level unlock", "Level unlock in ")]
    [InlineData("coins", 10, "Reward granted: 10 coins", "10 coins in ")]
    public void A_rewarded_ad_words_its_reward_as_the_network_is_set_up_to_grant_it(string type, double amount, string granted, string lead)
    {
        var reward = new Reward(type, amount);
        Assert.Equal((granted, lead), (RaylibAdOverlay.GrantedLine(reward), RaylibAdOverlay.CountdownLead(reward)));
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("{\"interstitial\":{\"fillrate\":1}}")]
    [InlineData("{\"banner\":{\"failure\":\"Sometimes\"}}")]
    [InlineData("{oops")]
    [InlineData("{\"seed\":1,\"seed\":2}")]
    [InlineData("{\"reachability\":99}")]
    public void A_bad_flag_value_is_refused_with_what_is_wrong(string json)
    {
        // CheckOverride returns null for a good flag; only a non-blank message is required here,
        // not its wording.
        Assert.False(string.IsNullOrWhiteSpace(AdNetworkSettings.CheckOverride(json)));
    }
}
