using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// The security camera's caught sequence: when the tracked player comes into the camera's view angle (or goes out of
/// it), the level is lost, the alarm sounds and 2 s later the fail sequence runs. Once the level has ended, won or
/// lost, the camera raises no alarm. Sits on the camera and listens to its aiming component, which runs the sequence
/// (before it fires its own enter or exit list), so the package stays as it is.
/// </summary>
public sealed class SecurityCameraCaught : Component
{
    /// <summary>The fail panel's reason when the camera catches the player.</summary>
    public const string Seen = "The camera saw you. Try it again?";

    /// <summary>Game seconds from the alarm to the fail sequence.</summary>
    public const float AlarmSeconds = 2f;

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

    /// <summary>
    /// Seen, the level is lost at once (so the closing area no longer closes it) and the alarm sounds; the fail
    /// sequence, run by the aiming component, follows the alarm by <see cref="AlarmSeconds"/>.
    /// </summary>
    public IEnumerator<Wait> PLayerCaughtCo()
    {
        if (!GameManager.Instance!.LoseLevel(Seen, aim!, AlarmSeconds)) yield break;
        AudioManager.instance?.PlaySound("SecuirtyAlarm");
    }
}
