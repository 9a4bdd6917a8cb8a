/*
 * Gives the ads tests a ready world: it resets the process-wide state, creates a headless game
 * with the game's own component registry, configures the ad network and only then builds the
 * AdsManager scene. Tests act through Ads and Network, move time with Step or RunSeconds, and
 * check the panels and the captured log lines. StartUp is not run by the constructor, so a test
 * can look at or change the state before it.
 */
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;

namespace Heist.Tests.Ads;

/// <summary>
/// A headless world with one ads controller built from scene text, on a test network that answers in the
/// next frame, shows full-screen ads for one second of real time and has no frequency cap unless a test sets one.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string LiveIds = """
        { "_AppOpenAdId": "live/app-open", "BannerAdId": "live/banner-1", "BannerAdId1": "live/banner-2",
          "BigBannerId": "live/big", "InterstitialAdId": "live/inter", "_RewardedAdId": "live/rewarded",
          "_RewardedInterAdId": "live/rewarded-inter" }
        """;

    private readonly HeadlessGame _game;

    /// <summary>
    /// extraFields is pasted after the last field of the AdsManager component, so it has to begin
    /// with a comma. The settings callback runs after the fixture's defaults and can override them.
    /// </summary>
    public AdsFixture(string extraFields = "", Action<AdNetworkSettings>? settings = null, DataFolder? data = null)
    {
        // AdsManager is reached through a static field, so whatever an earlier test left there has
        // to go before this world is made.
        ProcessState.Reset();
        _game = HeadlessGame.Create(data: data, registry: Game.Definition.CreateRegistry());
        Network = World.GetSystem<AdNetwork>()!;
        // Fixes the connection state, so results do not depend on the network of the machine
        // running the tests.
        Network.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var s = new AdNetworkSettings { initLatency = 0, creativeSeconds = 1, frequencyCapSeconds = 0 };
        foreach (var format in Enum.GetValues<AdFormat>()) s.For(format).latency = 0;
        settings?.Invoke(s);
        // Configured before the scene is built, so the controller meets these settings from its
        // first request.
        Network.Configure(s);

        var scene = $$"""
            { "name": "Ads", "objects": [ {
              "name": "AdsManager",
              "components": [ { "type": "AdsManager", "AllIdsData": {{LiveIds}},
                "StartCountDownPanel": "./Panel", "AdNotFound": "./NoAd", "timerText": "./Panel/Timer" {{extraFields}} } ],
              "children": [
                { "name": "Panel", "active": false, "children": [ { "name": "Timer", "components": [ { "type": "TextLabel" } ] } ] },
                { "name": "NoAd", "active": false }
              ] } ] }
            """;
        var built = new SceneBuilder(World, SceneFileReader.Parse(scene, "ads.json"), null).Build(0);
        World.AddBuiltObjects(built.Objects);
        // Read only after the objects are in the world, since the static instance comes from
        // building the scene above.
        Ads = AdsManager.instance!;
    }

    public World World => _game.World;
    public AdNetwork Network { get; }
    public AdsManager Ads { get; }
    public AdScreen Screen => Network.Screen;
    /// <summary>
    /// Looked up by path at each call; the panel starts inactive and is found all the same.
    /// </summary>
    public SceneObject Panel => World.Find("AdsManager/Panel")!;
    public SceneObject NoAd => World.Find("AdsManager/NoAd")!;
    public TextLabel Timer => World.Find("AdsManager/Panel/Timer")!.GetComponent<TextLabel>()!;

    public void Step(int frames = 1) => _game.Step(frames);
    public void RunSeconds(float seconds) => _game.RunSeconds(seconds);

    /// <summary>Runs the start-up: initialisation, then the app-open ad and the interstitial load.</summary>
    public void StartUp() => RunSeconds(0.6f);

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => World.Log.Lines;
    public IEnumerable<string> Infos => World.Log.InfoLines;
    public IEnumerable<string> Errors => World.Log.ErrorLines;
    /// <summary>
    /// Matches the whole line exactly, at any log level; a line that merely contains the text is
    /// not counted.
    /// </summary>
    public int Count(string text) => Lines.Count(l => l.Text == text);

    public void Dispose()
    {
        // The world is closed first, while its static state still stands; the reset then leaves
        // nothing for the next test.
        _game.Dispose();
        ProcessState.Reset();
    }
}
