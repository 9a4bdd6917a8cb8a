using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// Moves on to another scene after a while, filling a bar as it waits, so the launch screen leads into
/// something playable until the real splash flow exists.
/// </summary>
public sealed class LoadSceneAfter : Component
{
    public int buildIndex = 1;
    /// <summary>A scene file of the build list; when set it wins over <see cref="buildIndex"/>.</summary>
    public string sceneFile = "";
    public float seconds = 3f;
    public Image? bar;

    protected override void OnStart() => StartSequence(WaitThenLoad());

    private IEnumerator<Wait> WaitThenLoad()
    {
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            if (bar != null) bar.fillAmount = seconds > 0f ? t / seconds : 1f;
            yield return Wait.NextFrame;
        }
        if (bar != null) bar.fillAmount = 1f;
        int index = buildIndex;
        if (sceneFile.Length > 0 && World.Scenes.Source is SceneFileSource files)
        {
            index = files.IndexOf(sceneFile);
            if (index < 0)
            {
                Log.Error($"LoadSceneAfter: {sceneFile} is not in the build list.");
                yield break;
            }
        }
        World.Scenes.Load(index);
    }
}
