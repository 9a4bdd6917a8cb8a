using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// The security camera's caught sequence: each time the tracked player comes into the camera's view angle or
/// goes out of it, the alarm sounds and 2 s later the level fails. Sits on the camera and listens to its aiming
/// component, which runs the sequence (before it fires its own enter or exit list), so the package stays as it is.
/// </summary>
public sealed class SecurityCameraCaught : Component
{
    /// <summary>The fail panel's reason when the camera catches the player.</summary>
    public const string Seen = "The camera saw you. Try it again?";

    /// <summary>The aiming component listened to; the first on this object or below it when not set.</summary>
    public SecurityCameraAim? aim;

    private Action<bool> _onInAngleChanged = null!;

    protected override void OnCreated()
    {
        aim ??= GetComponentInChildren<SecurityCameraAim>(includeInactive: true);
        _onInAngleChanged = _ => aim!.StartSequence(PLayerCaughtCo());
        if (aim != null) aim.InAngleChanged += _onInAngleChanged;
    }

    protected override void OnDestroyed()
    {
        if (aim != null) aim.InAngleChanged -= _onInAngleChanged;
    }

    public IEnumerator<Wait> PLayerCaughtCo()
    {
        AudioManager.instance?.PlaySound("SecuirtyAlarm");
        yield return Wait.ForSeconds(2f);
        GameManager.Instance!.FailedBecause(Seen);
        aim!.StartSequence(GameManager.Instance.FailedCo());
    }
}
