using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The launch screen: loads its successor in the background, shows the progress on a bar and as a percentage,
/// and lets the new scene in once the load is nearly done.
/// </summary>
public sealed class Splash : Component
{
    public SceneObject? loadingPanel;
    public Image? sliderBar;
    public TextLabel? loadingText;
    public int SceneNum;

    // "0%" to "100%", made once so that the label allocates nothing while it counts.
    private static readonly string[] Percentages = Enumerable.Range(0, 101).Select(n => n.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    protected override void OnStart()
    {
        Time.TargetFrameRate = 60;
        LoadScene();
    }

    public void LoadScene()
    {
        loadingPanel?.SetActive(true);
        StartSequence(LoadNewScene(SceneNum));
    }

    public IEnumerator<Wait> LoadNewScene(int sceneNum)
    {
        var operation = World.Scenes.LoadAsync(sceneNum);
        // A load that fails has said why in the log; the splash then stays as it is.
        while (!operation.IsDone && operation.Error == null)
        {
            float p = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (sliderBar != null) sliderBar.fillAmount = p;
            if (loadingText != null) loadingText.text = Percentages[(int)(p * 100f)];
            if (p >= 0.9f) operation.AllowActivation = true;
            yield return Wait.NextFrame;
        }
    }
}
