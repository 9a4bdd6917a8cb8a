using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// The player avatar's reaction to trigger volumes: a volume tagged "EnterCar" offers its car, one tagged
/// "TaskComplete" starts the level's final sequence. Leaving a volume does nothing. Sits beside the avatar
/// controller and listens to it, so the walking package itself stays as it is.
/// </summary>
public sealed class AvatarTriggers : Component
{
    /// <summary>The avatar listened to; the one on this object when not set.</summary>
    public AvatarController? avatar;

    protected override void OnCreated()
    {
        avatar ??= GetComponent<AvatarController>();
        if (avatar != null) avatar.TriggerEntered += OnAvatarEntered;
    }

    protected override void OnDestroyed()
    {
        if (avatar != null) avatar.TriggerEntered -= OnAvatarEntered;
    }

    private void OnAvatarEntered(Collider volume)
    {
        var obj = volume.SceneObject;
        if (obj.CompareTag("EnterCar"))
        {
            var ui = UiManager.Instance!;
            ui.EnterCarBtn?.SetActive(true);
            ui.CurrentCar = obj.GetComponentInParent<CarController>(includeInactive: true);
        }
        // Run by the avatar controller, and no guard: each entry starts one more final sequence.
        if (obj.CompareTag("TaskComplete")) avatar!.StartSequence(GameManager.Instance!.FinalTimeLineCo());
    }
}
