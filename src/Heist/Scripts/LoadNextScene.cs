using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The introductory cut scene's closing script: once the cut scene has run its 24 seconds it opens the
/// gameplay scene and records that the cut scene has been played. <see cref="Skip"/> leaves early, which
/// records nothing, so the loading screen shows the cut scene again next time.
/// </summary>
public sealed class LoadNextScene : Component
{
    private const int NextScene = 4;

    protected override void OnStart() => StartSequence(NextCO());

    public IEnumerator<Wait> NextCO()
    {
        yield return Wait.ForSeconds(24f);
        World.Scenes.Load(NextScene);
        World.Store.SetInt(SavedProgress.CutSceneKey, 1);
    }

    /// <summary>The skip control: the gameplay scene at once, with the cut scene left unplayed.</summary>
    public void Skip()
    {
        StopAllSequences();
        World.Scenes.Load(NextScene);
    }
}
