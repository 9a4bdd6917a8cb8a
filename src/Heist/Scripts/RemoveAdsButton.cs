using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The menu's remove-ads button: switches advertising off through the ads controller, and is not shown once
/// advertising is off.
/// </summary>
public sealed class RemoveAdsButton : Component
{
    protected override void OnStart() => HideIfAdsOff();

    public void RemoveAds()
    {
        AdsManager.instance?.REDDOG();
        HideIfAdsOff();
    }

    private void HideIfAdsOff()
    {
        bool off = AdsManager.instance?.GetRedDog() ?? World.Store.GetInt(SavedProgress.AdsRemovedKey, 0) == 1;
        if (off) SceneObject.SetActive(false);
    }
}
