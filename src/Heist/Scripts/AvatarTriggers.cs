using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// The player avatar's reaction to trigger volumes: a volume tagged "EnterCar" offers its car, one tagged
/// "TaskComplete" starts the level's final sequence. The car is offered (its enter-car button shown) only while the
/// player stands in its volume, on foot in play: walking out of the volume, hiding, or the level's end takes the
/// offer back. Sits beside the avatar controller and listens to it, so the walking package itself stays as it is.
/// </summary>
public sealed class AvatarTriggers : Component
{
    /// <summary>The avatar listened to; the one on this object when not set.</summary>
    public AvatarController? avatar;

    // The "EnterCar" volume the player last walked into and has not yet walked out of.
    private Collider? _carVolume;

    protected override void OnCreated()
    {
        avatar ??= GetComponent<AvatarController>();
        if (avatar != null) avatar.TriggerEntered += OnAvatarEntered;
    }

    // Back on foot (out of the car), the car is offered again only on walking into its volume again.
    protected override void OnEnabled() => _carVolume = null;

    protected override void OnDestroyed()
    {
        if (avatar != null) avatar.TriggerEntered -= OnAvatarEntered;
    }

    // Late, so the offer shown for the next frame's press follows where this frame's step left the player.
    protected override void OnLateUpdate()
    {
        var ui = UiManager.Instance;
        if (ui?.EnterCarBtn == null) return;
        if (_carVolume != null && !Inside(_carVolume, Transform.Position)) _carVolume = null;
        bool offer = _carVolume != null && ui.CurrentCar != null && (GameManager.Instance?.PlayerInPlay ?? true);
        if (ui.EnterCarBtn.ActiveSelf != offer) ui.EnterCarBtn.SetActive(offer);
    }

    private void OnAvatarEntered(Collider volume)
    {
        var obj = volume.SceneObject;
        if (obj.CompareTag("EnterCar"))
        {
            var ui = UiManager.Instance!;
            _carVolume = volume;
            ui.CurrentCar = obj.GetComponentInParent<CarController>(includeInactive: true);
        }
        if (obj.CompareTag("TaskComplete")) avatar!.StartSequence(GameManager.Instance!.FinalTimeLineCo());
    }

    // Still in the volume: the player's feet within its box, widened by the body's girth, as the body entered it.
    private bool Inside(Collider volume, Vector3 feet)
    {
        if (volume.IsDestroyed || !volume.IsActiveAndEnabled) return false;
        if (volume is not BoxCollider box) return true;
        var local = box.Transform.InverseTransformPoint(feet) - box.center;
        var scale = box.Transform.LossyScale;
        float girth = avatar?.radius ?? 0.35f;
        var half = box.size * 0.5f;
        return MathF.Abs(local.X) <= half.X + girth / MathF.Max(1e-4f, MathF.Abs(scale.X))
            && MathF.Abs(local.Y) <= half.Y + (avatar?.height ?? 1.8f) / MathF.Max(1e-4f, MathF.Abs(scale.Y))
            && MathF.Abs(local.Z) <= half.Z + girth / MathF.Max(1e-4f, MathF.Abs(scale.Z));
    }
}
