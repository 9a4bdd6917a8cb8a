using BenchmarkDotNet.Attributes;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;

namespace Heist.Bench;

/// <summary>
/// The ads controller and the test network: an idle frame with three banners on screen (steady play), and one
/// interstitial load answered, from the request to the reaction on the game thread (the worker hand-off).
/// </summary>
[MemoryDiagnoser]
public class AdsBench
{
    private HeadlessGame _game = null!;
    private AdsManager _ads = null!;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _game = HeadlessGame.Create(registry: Game.Definition.CreateRegistry());
        _game.Log.Capture = false;
        var network = _game.World.GetSystem<AdNetwork>()!;
        network.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var settings = new AdNetworkSettings { initLatency = 0 };
        foreach (var f in Enum.GetValues<AdFormat>()) settings.For(f).latency = 0;
        network.Configure(settings);
        _ads = _game.World.CreateObject("Ads").AddComponent<AdsManager>();
        _game.RunSeconds(1f);
        _ads.RequestBanner();
        _ads.RequestBanner1();
        _ads.RequestBigBanner();
        _game.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void IdleFrame() => _game.World.Frame(HeadlessGame.DefaultFrameTime);

    [Benchmark]
    public void InterstitialLoadAnswered()
    {
        _ads.LoadInterstitialAd();
        _game.World.Frame(HeadlessGame.DefaultFrameTime);
    }
}
