/*
 * Loads the launch scene and then the ads sandbox, and checks that the controller captured from
 * the first scene is still the live one and opens its own countdown panel when the sandbox starts
 * the reward flow.
 */
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;
using Heist.Sandbox;

namespace Heist.Tests.Ads;

public class LaunchSceneAdsTests
{
    [Fact]
    public void The_launch_scene_brings_the_live_controller_whose_panel_the_ads_sandbox_drives()
    {
        using var g = GameWorld.Sandbox();
        // Set before the scene loads, so the network already counts as reachable when the
        // controller starts up and asks for its first ad.
        g.World.GetSystem<AdNetwork>()!.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        g.World.LoadNow(0);
        g.Game.RunSeconds(1f);
        var live = AdsManager.instance!;
        Assert.Contains("$$ Tarvex Initialized", g.Game.Log.InfoLines);
        Assert.Contains("$$ Loading interstitial ad.", g.Game.Log.InfoLines);
        Assert.NotNull(live.StartCountDownPanel!.GetComponentInParent<Canvas>()); // drawn by the controller's own canvas
        Assert.False(live.StartCountDownPanel.ActiveSelf);
        Assert.False(live.AdNotFound!.ActiveSelf);

        g.World.LoadNow(BuildList.IndexOf("AdsSandbox.json")); // brings a copy of its own, which gives way
        g.Game.Step();
        Assert.Same(live, AdsManager.instance);
        g.World.FindComponent<AdsSandbox>()!.StartRewardFlow();
        g.Game.Step();
        Assert.True(live.StartCountDownPanel.ActiveInHierarchy);
        // One frame into the flow, so the countdown still shows its first digit.
        Assert.Equal("4", live.timerText!.text);
        Assert.Empty(g.Game.Log.ErrorLines);
    }
}
