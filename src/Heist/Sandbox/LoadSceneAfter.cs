using Heist.Platform.Core;

namespace Heist.Sandbox;

/// <summary>Moves on to another scene after a while, so the launch screen leads somewhere until the real splash flow exists.</summary>
public sealed class LoadSceneAfter : Component
{
    public int buildIndex = 1;
    public float seconds = 3f;

    protected override void OnStart() => StartSequence(Wait());

    private IEnumerator<Wait> Wait()
    {
        yield return Platform.Core.Wait.ForSeconds(seconds);
        World.Scenes.Load(buildIndex);
    }
}
