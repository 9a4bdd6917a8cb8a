/*
 * Compares the log lines of two full-screen formats across a whole show, first one that succeeds
 * and then one that fails. Load and Show pick the controller's methods for the format, so a single
 * test body serves both, and the inline data supplies the wording that differs.
 */
using Heist.Platform.Core;
using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Ads;

/// <summary>The app-open ad and the rewarded interstitial write their events in their own words, as the others do.</summary>
public class FullScreenLogTests
{
    [Theory]
    [InlineData(AdFormat.AppOpen, "$$ ", "App open", 2600)]
    [InlineData(AdFormat.RewardedInterstitial, "", "Rewarded interstitial", 7300)]
    public void A_shown_ad_logs_each_event_and_a_failed_show_one_line(AdFormat format, string prefix, string name, int paid)
    {
        using (var f = new AdsFixture())
        {
            Load(f, format);
            Show(f, format);
            f.Step();
            // Clicked one frame after the show, when the ad is on screen, which puts the click
            // line before the impression.
            f.Screen.ClickCreative();
            f.RunSeconds(2f);
            var events = new[] { "full screen content opened.", "was clicked.", "recorded an impression.", $"paid {paid} USD.", "full screen content closed." };
            // Order counts here. The load and reward lines begin with the same words, so they are
            // filtered out to leave the screen events.
            Assert.Equal(events.Select(e => $"{prefix}{name} ad {e}"), f.Infos.Where(l => l.StartsWith($"{prefix}{name} ad ", StringComparison.Ordinal) && !l.Contains("loaded", StringComparison.Ordinal) && !l.Contains("rewarded the user", StringComparison.Ordinal)));
        }

        using (var f = new AdsFixture(settings: s => s.For(format).failure = AdFailure.Show))
        {
            Load(f, format);
            Show(f, format);
            f.Step();
            // The app-open ad reports a failed show as an info line with the prefix; the rewarded formats as an error line.
            var failed = Assert.Single(f.Lines, l => l.Text.StartsWith($"{prefix}{name} ad failed to open full screen content with error : ", StringComparison.Ordinal));
            Assert.Equal(format == AdFormat.AppOpen ? LogLevel.Info : LogLevel.Error, failed.Level);
        }
    }

    private static void Load(AdsFixture f, AdFormat format)
    {
        if (format == AdFormat.AppOpen) f.Ads.LoadAppOnenAd();
        else f.Ads.LoadRewardedInterstitialAd();
        f.Step(2);
    }

    private static void Show(AdsFixture f, AdFormat format)
    {
        if (format == AdFormat.AppOpen) f.Ads.ShowAppOpenAd();
        else f.Ads.ShowRewardedInterstitialAd(() => { });
    }
}
