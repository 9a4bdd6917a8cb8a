/*
 * Drives the reward flow through an AdsFixture: a test loads an ad, steps a frame so the load can
 * finish, starts the sequence built by ShowRewardAdWithDelegate, then runs time and reads the
 * panel, the timer text, the ad screen and the log. The flow counts down for four seconds, then
 * shows a rewarded ad, failing that a rewarded interstitial, and failing that a notice. Grants are
 * counted through the delegate handed to the flow.
 */
using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Ads;

public class RewardFlowTests
{
    [Fact]
    public void The_countdown_runs_4_3_2_1_in_real_time_while_paused_then_the_rewarded_ad_grants_once()
    {
        using var f = new AdsFixture();
        f.Ads.LoadRewardAd();
        f.Step();
        f.World.Time.TimeScale = 0f;
        int granted = 0;

        f.Ads.StartSequence(f.Ads.ShowRewardAdWithDelegate(() => granted++));
        var seen = new List<(double At, string Digit)>();
        double start = f.World.Time.RealTimeAsDouble;
        float gameStart = f.World.Time.Time;
        while (f.Panel.ActiveSelf && seen.Count < 1000)
        {
            // Stores a digit only when it differs from the last one stored, with the real time it
            // first appeared, so the list holds one entry per change and not one per frame.
            if (seen.Count == 0 || seen[^1].Digit != f.Timer.text) seen.Add((f.World.Time.RealTimeAsDouble - start, f.Timer.text));
            f.Step();
        }
        Assert.Equal(new[] { "4", "3", "2", "1" }, seen.Select(s => s.Digit));
        // An entry's index is also the second it is due: "4" at 0 s, "3" at 1 s, "2" at 2 s and
        // "1" at 3 s, each within 0.05 s.
        Assert.All(seen, s => Assert.Equal(seen.IndexOf(s), s.At, 0.05));
        Assert.Equal(4.0, f.World.Time.RealTimeAsDouble - start, 0.05);
        Assert.Equal(gameStart, f.World.Time.Time); // game time stood still meanwhile

        Assert.IsType<RewardedAd>(f.Screen.Showing!.Ad);
        // Raised by hand so that the check further down shows the flow lowering it, not merely
        // that it was never set.
        f.Ads.RewardAdLoaded = true;
        f.RunSeconds(1.2f);
        Assert.Equal(1, granted);
        Assert.False(f.Ads.RewardAdLoaded);
        // The paid event spent the ad and loaded the next; the reward still came from the ad on screen.
        Assert.Equal(new[]
        {
            "Loading rewarded ad.", "Showing rewarded ad.", "Rewarded ad full screen content opened.",
            "Rewarded ad recorded an impression.", "Rewarded ad paid 9800 USD.", "Destroying rewarded ad.",
            "Loading rewarded ad.", "Rewarded ad granted a reward: 1 level unlock",
        }, f.Infos.Where(l => !l.StartsWith("Rewarded ad loaded with response", StringComparison.Ordinal) && !l.StartsWith("$$ ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Which ad is loaded before the flow starts. NeitherAndAdsOff loads nothing and calls REDDOG,
    /// after which the "not ready" error is still logged but the notice stays hidden.
    /// </summary>
    public enum Ready { Rewarded, RewardedInterstitial, Neither, NeitherAndAdsOff }

    [Theory]
    [InlineData(Ready.Rewarded)]
    [InlineData(Ready.RewardedInterstitial)]
    [InlineData(Ready.Neither)]
    [InlineData(Ready.NeitherAndAdsOff)]
    public void The_flow_falls_back_to_the_rewarded_interstitial_then_to_the_notice(Ready ready)
    {
        using var f = new AdsFixture();
        if (ready == Ready.Rewarded) f.Ads.LoadRewardAd();
        if (ready == Ready.RewardedInterstitial) f.Ads.LoadRewardedInterstitialAd();
        if (ready == Ready.NeitherAndAdsOff) f.Ads.REDDOG();
        f.Step();
        int granted = 0;

        f.Ads.StartSequence(f.Ads.ShowRewardAdWithDelegate(() => granted++));
        // Just past the four-second countdown, so the ad or the notice has only now come up and no
        // reward is due yet.
        f.RunSeconds(4.05f);
        // The rewarded ad is tried first, so this error appears in each case but Rewarded, even
        // when the rewarded interstitial then takes over.
        bool notReady = f.Errors.Contains("Rewarded ad is not ready yet.");
        switch (ready)
        {
            case Ready.Rewarded:
                Assert.False(notReady);
                Assert.IsType<RewardedAd>(f.Screen.Showing!.Ad);
                break;
            case Ready.RewardedInterstitial:
                Assert.True(notReady);
                Assert.IsType<RewardedInterstitialAd>(f.Screen.Showing!.Ad);
                break;
            case Ready.Neither:
                Assert.True(notReady);
                Assert.True(f.NoAd.ActiveSelf);
                f.World.Time.TimeScale = 0f; // the notice counts game time
                f.RunSeconds(2f);
                Assert.True(f.NoAd.ActiveSelf);
                f.World.Time.TimeScale = 1f;
                // The notice has had about 0.05 s of game time before the pause and gets 1.5 s
                // here; the 2 s at time scale 0 add nothing.
                f.RunSeconds(1.5f);
                Assert.False(f.NoAd.ActiveSelf);
                break;
            case Ready.NeitherAndAdsOff:
                Assert.True(notReady);
                Assert.False(f.NoAd.ActiveSelf);
                break;
        }
        f.RunSeconds(2f);
        Assert.Equal(ready is Ready.Rewarded or Ready.RewardedInterstitial ? 1 : 0, granted);
        if (ready == Ready.RewardedInterstitial)
            Assert.Contains("Rewarded interstitial ad rewarded the user. Type: level unlock, amount: 1.", f.Infos);
    }

    [Fact]
    public void Of_two_flows_started_before_the_reward_the_reward_calls_the_second_action()
    {
        using var f = new AdsFixture();
        f.Ads.LoadRewardAd();
        f.Step();
        int first = 0, second = 0;
        f.Ads.StartSequence(f.Ads.ShowRewardAdWithDelegate(() => first++));
        f.Step();
        f.Ads.StartSequence(f.Ads.ShowRewardAdWithDelegate(() => second++));
        // Long enough for both countdowns, started a frame apart, and for the ad to reach its
        // reward. The delegate handed over first is not called in that time.
        f.RunSeconds(7f);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_rewarded_interstitial_that_fails_to_load_stores_nothing()
    {
        using var f = new AdsFixture(settings: s => s.rewardedInterstitial.failure = AdFailure.Load);
        f.Ads.LoadRewardedInterstitialAd();
        f.Step();
        Assert.StartsWith("rewarded interstitial ad failed to load an ad with error : Network error", f.Errors.Single());
        // With nothing stored there is no ad to show, so the call brings up the notice at once,
        // with no frame stepped in between; the delegate fails the test if it runs.
        f.Ads.ShowRewardedInterstitialAd(() => Assert.Fail("nothing to grant"));
        Assert.True(f.NoAd.ActiveSelf);
    }
}
