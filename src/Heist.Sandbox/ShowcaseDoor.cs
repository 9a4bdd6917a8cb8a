using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// A door of the showcase and sandbox scenes: when the player stands within reach, the interact button's image
/// is shown, and a press of "Interact" plays the opening or the closing clip (unless one is still playing) with
/// its sound at the door. A door with clips for the other way opens away from the player: its own clips swing
/// it towards the door's forward side, so with the player standing there it takes the other pair.
/// </summary>
public sealed class ShowcaseDoor : Component
{
    public Animation? animationDoor;
    public string openName = "DoorOpen";
    public string closeName = "DoorClose";
    /// <summary>Clips that swing the door to its back side instead; empty when it opens one way only.</summary>
    public string openOtherWayName = "";
    public string closeOtherWayName = "";
    public AudioClip? openSound;
    public AudioClip? closeSound;
    public float volume = 1f;
    public Transform? player;
    public float reach = 2.5f;
    public Image? interactButton;
    /// <summary>The button's own caption, shown and hidden with its image.</summary>
    public TextLabel? interactLabel;
    public SceneObject? hint;
    public TextLabel? hintText;

    private bool _open;
    private bool _otherWay;
    private AudioSystem? _audio;

    public bool IsOpen => _open;

    protected override void OnStart()
    {
        // Read the sounds' files now rather than on the first press.
        _audio = World.GetSystem<AudioSystem>();
        if (openSound != null) _audio?.Prepare(openSound);
        if (closeSound != null) _audio?.Prepare(closeSound);
    }

    protected override void OnUpdate()
    {
        bool near = player != null && player.SceneObject.ActiveInHierarchy &&
                    System.Numerics.Vector3.Distance(player.Position, Transform.Position) <= reach;
        if (interactButton != null) interactButton.Enabled = near;
        if (interactLabel != null) interactLabel.Enabled = near;
        hint?.SetActive(near);
        if (hintText != null) hintText.text = _open ? "Press E to close the door" : "Press E to open the door";
        // Paused (no game time passing), the door is not worked.
        if (!near || animationDoor == null || animationDoor.IsPlaying || Time.DeltaTime <= 0f) return;
        if (!World.ButtonWentDown(InputBindings.Buttons.Interact)) return;
        _open = !_open;
        if (_open)
            _otherWay = openOtherWayName.Length > 0 &&
                        System.Numerics.Vector3.Dot(player!.Position - Transform.Position, Transform.Forward) > 0f;
        animationDoor.Play(_otherWay ? (_open ? openOtherWayName : closeOtherWayName) : (_open ? openName : closeName));
        _audio?.PlayClipAtPoint(_open ? openSound : closeSound, Transform.Position, volume);
    }
}
