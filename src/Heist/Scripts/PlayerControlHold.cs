using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// Keeps the player still while the game is not the player's to play: the walking avatar is held while the
/// walking controls are hidden (the opening, the closing sequence, after a fail), a panel is up or the level is
/// over (from the camera's alarm on), and the car stops taking the driving input while a panel is up or the level
/// is over (failing at the wheel leaves the driving controls shown).
/// It lets go only of what it held itself, so a sequence that switched the avatar off keeps it off.
/// Sits on the in-game screen beside <see cref="UiManager"/>.
/// </summary>
public sealed class PlayerControlHold : Component
{
    private UiManager? _ui;
    private AvatarController? _heldAvatar;
    private CarController? _heldCar;
    private SceneObject? _carControls;

    public bool HoldsAvatar => _heldAvatar != null;
    public bool HoldsCar => _heldCar != null;

    protected override void OnCreated() => _ui = GetComponent<UiManager>();

    // Late in the frame, so what this frame's sequences and buttons showed holds from the next physics step on.
    protected override void OnLateUpdate()
    {
        if (_ui == null) return;
        bool panelUp = _ui.PanelShown;
        bool over = GameManager.Instance is { LevelOver: true };
        HoldAvatar(panelUp || over || !UiManager.Shown(_ui.PlayerBtns));
        HoldCar(panelUp || over);
    }

    protected override void OnDestroyed()
    {
        HoldAvatar(false);
        HoldCar(false);
    }

    private void HoldAvatar(bool hold)
    {
        if (hold && _heldAvatar == null)
        {
            var avatar = GameManager.Instance?.Player?.GetComponent<AvatarController>();
            if (avatar == null || !avatar.Enabled) return;
            avatar.Enabled = false;
            _heldAvatar = avatar;
        }
        else if (!hold && _heldAvatar != null)
        {
            if (!_heldAvatar.IsDestroyed) _heldAvatar.Enabled = true;
            _heldAvatar = null;
        }
    }

    // The car is driven while its controls object is shown; it is handed none while held, so it brakes to a stop.
    private void HoldCar(bool hold)
    {
        if (hold && _heldCar == null)
        {
            var car = _ui!.CurrentCar;
            if (car == null || car.controls == null) return;
            _heldCar = car;
            _carControls = car.controls;
            car.controls = null;
        }
        else if (!hold && _heldCar != null)
        {
            if (!_heldCar.IsDestroyed && _heldCar.controls == null) _heldCar.controls = _carControls;
            _heldCar = null;
            _carControls = null;
        }
    }
}
