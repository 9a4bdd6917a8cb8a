using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// A door of the showcase scene: when the player stands within reach, the interact button's image is shown,
/// and a press of "Interact" plays the opening or the closing clip (unless one is still playing).
/// </summary>
public sealed class ShowcaseDoor : Component
{
    public Animation? animationDoor;
    public string openName = "DoorOpen";
    public string closeName = "DoorClose";
    public Transform? player;
    public float reach = 2.5f;
    public Image? interactButton;
    /// <summary>The button's own caption, shown and hidden with its image.</summary>
    public TextLabel? interactLabel;
    public SceneObject? hint;
    public TextLabel? hintText;

    private bool _open;

    protected override void OnUpdate()
    {
        bool near = player != null && System.Numerics.Vector3.Distance(player.Position, Transform.Position) <= reach;
        if (interactButton != null) interactButton.Enabled = near;
        if (interactLabel != null) interactLabel.Enabled = near;
        hint?.SetActive(near);
        if (hintText != null) hintText.text = _open ? "Press E to close the door" : "Press E to open the door";
        if (!near || animationDoor == null || animationDoor.IsPlaying) return;
        if (!World.ButtonWentDown(InputBindings.Buttons.Interact)) return;
        _open = !_open;
        animationDoor.Play(_open ? openName : closeName);
        // DOOR SOUND: play the opening or closing clip once at this door's position here when the audio
        // platform lands (one-shot at a world position, Effects group).
    }
}
