using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The "ads" section of settings.json (and the --ads flag): how the local test network behaves. The defaults
/// are a network that fills every request within half a second, but holds back the full-screen formats the game
/// shows unasked (interstitials and app-open ads) for two minutes of play after each full-screen ad, as a real
/// network's frequency cap does.
/// </summary>
public sealed class AdNetworkSettings : ICheckedSection, ISettingsSection<AdNetworkSettings>
{
    public const string SectionName = "ads";
    public const string DefaultRewardType = "level unlock";
    /// <summary>What a flag that lays these settings over the file for one run says of itself.</summary>
    public const string OverrideHelp =
        "set the test ad network for this run, as in the \"ads\" section of settings.json, e.g. '{\"interstitial\":{\"failure\":\"Show\"}}'";

    /// <summary>Lays settings given as JSON (checked with <see cref="CheckOverride"/>) over the file's for this run.</summary>
    public static void ApplyOverride(World world, string json) => world.Settings.Override(SectionName, json);

    public static JsonTypeInfo<AdNetworkSettings> Json { get; } = new AdNetworkSettingsJson(Core.Settings.NewJsonOptions()).AdNetworkSettings;

    // An override names only settings that exist: a misspelt one would silently change nothing.
    private static readonly JsonTypeInfo<AdNetworkSettings> StrictJson = Strict();

    private static JsonTypeInfo<AdNetworkSettings> Strict()
    {
        var options = Core.Settings.NewJsonOptions();
        options.UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow;
        return new AdNetworkSettingsJson(options).AdNetworkSettings;
    }

    /// <summary>What is wrong with JSON meant to be laid over the settings, or null when nothing is.</summary>
    public static string? CheckOverride(string json)
    {
        try
        {
            if (JsonText.Parse(json) is not JsonObject) return "needs a JSON object, such as '{\"banner\":{\"fillRate\":0.5}}'";
            JsonSerializer.Deserialize(json, StrictJson);
            return null;
        }
        catch (JsonException ex)
        {
            return $"is not valid ads settings: {Core.Settings.Explain(ex, StrictJson)}";
        }
    }

    public ReachabilityMode reachability = ReachabilityMode.Auto;
    /// <summary>Seeds the network's own draws (latencies, fill), so that a run can be repeated.</summary>
    public int seed = 1;
    /// <summary>Seconds the network takes to initialise.</summary>
    public float initLatency = 0.3f;
    /// <summary>Seconds a full-screen ad counts down before it can be closed (and a rewarded one grants).</summary>
    public float creativeSeconds = 5f;
    /// <summary>
    /// Seconds after a full-screen ad has closed (and while one is up) during which the network has no fill for the
    /// formats in <see cref="frequencyCapped"/>, and an ad of them already loaded is not ready; 0 lifts the cap.
    /// </summary>
    public float frequencyCapSeconds = 120f;
    /// <summary>
    /// The formats the cap holds back. The rewarded formats are left out: the player asks for those (a video for an
    /// unlock), though showing one starts the cap for the others like any full-screen ad.
    /// </summary>
    public AdFormat[] frequencyCapped = { AdFormat.Interstitial, AdFormat.AppOpen };
    /// <summary>
    /// What the rewarded formats grant, as a network's ad unit is set up to: the game's one reward is the unlock of a
    /// level, and the ad says so.
    /// </summary>
    public string rewardType = DefaultRewardType;
    public double rewardAmount = 1;
    public AdFormatSettings banner = new();
    public AdFormatSettings interstitial = new();
    public AdFormatSettings appOpen = new();
    public AdFormatSettings rewarded = new();
    public AdFormatSettings rewardedInterstitial = new();

    public AdFormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Banner => banner,
        AdFormat.Interstitial => interstitial,
        AdFormat.AppOpen => appOpen,
        AdFormat.Rewarded => rewarded,
        _ => rewardedInterstitial,
    };

    /// <summary>Brings out-of-range values back into range, with one error line for each.</summary>
    public void Check(DebugLog log)
    {
        // A section that names a format as null leaves that format at its defaults.
        banner ??= new();
        interstitial ??= new();
        appOpen ??= new();
        rewarded ??= new();
        rewardedInterstitial ??= new();
        initLatency = Seconds(log, "initLatency", initLatency, 0.3f);
        creativeSeconds = Seconds(log, "creativeSeconds", creativeSeconds, 5f);
        if (!(frequencyCapSeconds >= 0 && frequencyCapSeconds <= 3600))
        {
            log.Error($"ads settings: frequencyCapSeconds {frequencyCapSeconds} is not a number of seconds from 0 to 3600; 120 is used.");
            frequencyCapSeconds = 120f;
        }
        frequencyCapped ??= new[] { AdFormat.Interstitial, AdFormat.AppOpen };
        if (string.IsNullOrWhiteSpace(rewardType))
        {
            log.Error($"ads settings: rewardType is empty; \"{DefaultRewardType}\" is used.");
            rewardType = DefaultRewardType;
        }
        if (!(rewardAmount > 0 && double.IsFinite(rewardAmount)))
        {
            log.Error($"ads settings: rewardAmount {rewardAmount} is not a positive number; 1 is used.");
            rewardAmount = 1;
        }
        if (Array.IndexOf(frequencyCapped, AdFormat.Banner) >= 0)
        {
            log.Error("ads settings: frequencyCapped names Banner, which is no full-screen format; banners are never capped.");
            frequencyCapped = Array.FindAll(frequencyCapped, f => f != AdFormat.Banner);
        }
        foreach (AdFormat format in Enum.GetValues<AdFormat>())
        {
            var f = For(format);
            var name = char.ToLowerInvariant(format.ToString()[0]) + format.ToString()[1..];
            if (!(f.fillRate >= 0 && f.fillRate <= 1))
            {
                log.Error($"ads settings: {name}.fillRate {f.fillRate} is not between 0 and 1; 1 is used.");
                f.fillRate = 1;
            }
            f.latency = Seconds(log, name + ".latency", f.latency, 0.5f);
        }
    }

    private static float Seconds(DebugLog log, string name, float value, float fallback)
    {
        if (value >= 0 && value <= 60) return value;
        log.Error($"ads settings: {name} {value} is not a number of seconds from 0 to 60; {fallback} is used.");
        return fallback;
    }
}
