using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The loading screen between the menus and play: shows the big banner for a moment, then opens the
/// introductory cut scene the first time and <see cref="SceneNum"/> once the cut scene has been played.
/// </summary>
public sealed class Loading : Component
{
    public float waitTime = 0.2f;
    public int SceneNum;

    /// <summary>The cut scene's build index.</summary>
    private const int CutScene = 3;

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        AdsManager.instance?.RequestBigBanner();
        LoadScene();
    }

    /// <summary>Only the presence of "CutScene" counts, whatever it holds.</summary>
    public void LoadScene() => StartSequence(LoadNewScene(World.Store.HasKey(SavedProgress.CutSceneKey) ? SceneNum : CutScene));

    public IEnumerator<Wait> LoadNewScene(int sceneNum)
    {
        yield return Wait.ForSeconds(waitTime);
        AdsManager.instance?.CloseBigBannerAd();
        World.Scenes.Load(sceneNum);
    }
}
