using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// A door of the showcase and sandbox scenes: when the player stands within reach, the interact button's image
/// is shown, and a press of "Interact" plays the opening or the closing clip (unless one is still playing) with
/// its sound at the door.
/// </summary>
public sealed class ShowcaseDoor : Component
{
    public Animation? animationDoor;
    public string openName = "DoorOpen";
    public string closeName = "DoorClose";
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
        if (!near || animationDoor == null || animationDoor.IsPlaying) return;
        if (!World.ButtonWentDown(InputBindings.Buttons.Interact)) return;
        _open = !_open;
        animationDoor.Play(_open ? openName : closeName);
        _audio?.PlayClipAtPoint(_open ? openSound : closeSound, Transform.Position, volume);
    }
}
