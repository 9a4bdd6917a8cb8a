using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// Keeps the player in a hiding place until they leave it: while hidden the walking controls (the avatar and the
/// on-screen ones, so no car is offered and nothing can be dropped) and the probe are off (and, where the place says
/// so, the figure and what it holds are out of sight, and the player's body is out of the way of a security camera's
/// sight ray, which would otherwise meet the head above a chest) and the leave control shows; it, or the "Interact"
/// key, calls the place's <see cref="HidePlace.ExitHidePlace"/> and gives the controls back. Once the level is over
/// the player stays where they are.
/// </summary>
public sealed class HidingControls : Component
{
    /// <summary>The player's walking controls; the object tagged "Player" is asked when left empty.</summary>
    public AvatarController? player;
    /// <summary>The interaction probe; the scene's one is found when left empty.</summary>
    public Interact? probe;
    /// <summary>The on-screen leave control, shown while hidden.</summary>
    public SceneObject? leaveControl;
    /// <summary>Called once the player is out of the hiding place (bind the figure's <see cref="CharacterFigure.StandUp"/> here).</summary>
    public EventList onLeave = new();

    private HidePlace? _place;
    private long _enteredFrame = -1;
    private bool _probeBack;
    private SceneObject? _hiddenControls;
    private readonly List<MeshRenderer> _hiddenFigure = new();
    private readonly List<Collider> _hiddenBody = new();

    public HidePlace? HiddenIn => _place;

    protected override void OnStart()
    {
        player ??= World.FindWithTag("Player")?.GetComponent<AvatarController>();
        probe ??= World.FindComponent<Interact>();
        leaveControl?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // The press that hid the player is not also the one that lets them out.
        if (_place == null || Time.FrameCount == _enteredFrame || Time.TimeScale <= 0f) return;
        if (World.ButtonWentDown(InputBindings.Buttons.Interact)) Leave();
    }

    // The probe comes back after this frame's updates, so the press that let the player out uses nothing.
    protected override void OnLateUpdate()
    {
        // Hidden when the level ends, the player stays hidden under its panel: no leave control is offered.
        if (_place != null && LevelOver && leaveControl != null && leaveControl.ActiveSelf) leaveControl.SetActive(false);
        if (!_probeBack) return;
        _probeBack = false;
        if (probe != null && _place == null) probe.Enabled = true;
    }

    /// <summary>The player has just hidden in the place; out of sight, their figure is not drawn.</summary>
    public void Enter(HidePlace place, bool hidePlayer)
    {
        _place = place;
        _enteredFrame = Time.FrameCount;
        if (player != null)
        {
            player.Enabled = false;
            if (hidePlayer) HideFigure();
        }
        if (probe != null)
        {
            probe.Enabled = false;
            if (probe.interactButton != null) probe.interactButton.Enabled = false;
        }
        HideWalkingControls();
        leaveControl?.SetActive(true);
    }

    /// <summary>Out of the hiding place, with the controls back; not once the level is over.</summary>
    public void Leave()
    {
        var place = _place;
        if (place == null || LevelOver) return;
        _place = null;
        leaveControl?.SetActive(false);
        ShowFigure();
        if (player != null) player.Enabled = true;
        if (_hiddenControls != null && !_hiddenControls.IsDestroyed) _hiddenControls.SetActive(true);
        _hiddenControls = null;
        if (!place.IsDestroyed) place.ExitHidePlace();
        _probeBack = true;
        onLeave.Invoke();
    }

    private static bool LevelOver => GameManager.Instance is { LevelOver: true };

    // The on-screen walking controls go while hidden, and with them whatever they offer (the car, DROP); not where
    // the leave control is one of them, as on a screen that groups every control together.
    private void HideWalkingControls()
    {
        var controls = UiManager.Instance?.PlayerBtns;
        if (controls == null || !controls.ActiveSelf || Within(Transform, controls.Transform)) return;
        controls.SetActive(false);
        _hiddenControls = controls;
    }

    private static bool Within(Transform? t, Transform group)
    {
        for (; t != null; t = t.Parent)
            if (t == group) return true;
        return false;
    }

    // The figure and what it holds in its hand go out of sight together, and the body with them.
    private void HideFigure()
    {
        _hiddenBody.Clear();
        player!.SceneObject.GetComponents(_hiddenBody);
        for (int i = _hiddenBody.Count - 1; i >= 0; i--)
        {
            if (_hiddenBody[i].Enabled) _hiddenBody[i].Enabled = false;
            else _hiddenBody.RemoveAt(i);
        }
        _hiddenFigure.Clear();
        player!.SceneObject.GetComponentsInChildren(_hiddenFigure);
        var held = probe?.inventory?.CurrentItem;
        if (SceneObject.IsAlive(held)) held!.GetComponentsInChildren(_hiddenFigure);
        for (int i = _hiddenFigure.Count - 1; i >= 0; i--)
        {
            if (_hiddenFigure[i].Enabled) _hiddenFigure[i].Enabled = false;
            else _hiddenFigure.RemoveAt(i);
        }
    }

    // Shows again only what was hidden here, so anything else's own hiding stands.
    private void ShowFigure()
    {
        for (int i = 0; i < _hiddenFigure.Count; i++)
            if (!_hiddenFigure[i].IsDestroyed) _hiddenFigure[i].Enabled = true;
        _hiddenFigure.Clear();
        for (int i = 0; i < _hiddenBody.Count; i++)
            if (!_hiddenBody[i].IsDestroyed) _hiddenBody[i].Enabled = true;
        _hiddenBody.Clear();
    }
}
