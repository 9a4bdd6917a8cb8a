using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Heist.Platform.Core;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The "ads" section of settings.json (and the --ads flag): how the local test network behaves. The defaults
/// are a network that fills every request within half a second.
/// </summary>
public sealed class AdNetworkSettings : ICheckedSection, ISettingsSection<AdNetworkSettings>
{
    public const string SectionName = "ads";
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
