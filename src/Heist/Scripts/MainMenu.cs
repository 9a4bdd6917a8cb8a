using Heist.Platform.Core;
using Heist.Platform.Hosting;

namespace Heist;

/// <summary>
/// The home screen's controller: restarts the music shortly after the menu opens, asks for the banner, opens
/// and closes the level-selection panel, starts play through the loading screen and opens the three outside
/// links. Every panel change and the start of play first ask for an interstitial.
/// </summary>
public sealed class MainMenu : Component
{
    public SceneObject? LevelSelPanel;
    public string Privacy = "";
    public string RateUs = "";
    public string MoreGames = "";

    private const int LoadingScreen = 2;

    protected override void OnStart()
    {
        Invoke(nameof(TurnSoundOn), 0.1f);
        AdsManager.instance?.RequestBanner();
    }

    public void TurnOnLevelSelection()
    {
        AdsManager.instance?.ShowInterstitialAd();
        LevelSelPanel?.SetActive(true);
    }

    public void LevelBackBtn()
    {
        AdsManager.instance?.ShowInterstitialAd();
        LevelSelPanel?.SetActive(false);
    }

    public void SceneLoad()
    {
        AdsManager.instance?.ShowInterstitialAd();
        World.Scenes.Load(LoadingScreen);
    }

    public void RateUsLink() => OpenUrl(RateUs);

    public void MoreGamesLink() => OpenUrl(MoreGames);

    public void PrivacyLink() => OpenUrl(Privacy);

    /// <summary>Stops "GamePlay" first, so that the music starts from its beginning each time the menu opens.</summary>
    public void TurnSoundOn()
    {
        AudioManager.instance?.StopSound("GamePlay");
        AudioManager.instance?.PlaySound("GamePlay");
    }

    // The opener takes only web addresses and refuses anything else with an error line.
    private void OpenUrl(string address) => World.GetSystem<LinkOpener>()?.Open(address);
}
