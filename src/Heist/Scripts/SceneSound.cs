using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// A named sound of the live sound player that belongs to one scene, such as the cut scene's narration: it
/// starts when the scene starts and stops when the scene goes, also when it is left early.
/// </summary>
public sealed class SceneSound : Component
{
    public string soundName = "";

    protected override void OnStart() => AudioManager.instance?.PlaySound(soundName);

    protected override void OnDestroyed() => AudioManager.instance?.StopSound(soundName);
}
