using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The level-selection panel's offer to unlock a locked level by watching a video. A locked button's offer
/// first records its level (<see cref="LevelBtn.SelectideoLevel"/>), then calls <see cref="WatchVideo"/>,
/// which runs the ads controller's reward flow; the reward stores the recorded level as the progress through
/// <see cref="ModeLevelManager.unlocknextlevel"/>. A rewarded ad is asked for when the panel first shows, so
/// that a video is ready by the time the player picks one.
/// </summary>
public sealed class VideoUnlock : Component
{
    private AdsManager.RewardUserDelegate _unlock = null!;

    protected override void OnCreated() => _unlock = Unlock;

    protected override void OnStart() => AdsManager.instance?.LoadRewardAd();

    public void WatchVideo()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        // The flow belongs to the controller, which outlives the menu, as does the reward that ends it.
        ads.StartSequence(ads.ShowRewardAdWithDelegate(_unlock));
    }

    private static void Unlock() => ModeLevelManager.Instance?.unlocknextlevel();
}
