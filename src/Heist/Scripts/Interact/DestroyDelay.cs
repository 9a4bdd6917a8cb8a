using Heist.Platform.Core;

namespace Heist;

/// <summary>Removes its object (with its children) a set time of game time after it first becomes active.</summary>
public sealed class DestroyDelay : Component
{
    [ValueRange(Min = 0)] public float destroyDelay;

    protected override void OnStart() => StartSequence(RemoveCo());

    private IEnumerator<Wait> RemoveCo()
    {
        yield return Wait.ForSeconds(destroyDelay);
        SceneObject.Destroy();
    }
}
