using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The interaction probe: each frame a short ray straight ahead from its object finds the interactable object
/// it rests on (one carrying <see cref="interactTag"/>; anything nearer on the probed layers hides it). While it
/// rests on one, the interact button's image shows; a press of "Interact" then uses the object by the first of
/// these it carries: its event list, a task item, a lock, a door side.
/// </summary>
public sealed class Interact : Component
{
    public float rayDistance;
    /// <summary>Layers the ray meets; by convention the obstacle layer too, so walls stop it.</summary>
    public LayerMask interactLayers;
    public string interactTag = "";
    public Inventory? inventory;
    public Image? interactButton;

    private PhysicsSystem? _physics;

    /// <summary>The object the probe rests on this frame, or null (for the prompt beside the button).</summary>
    public SceneObject? Current { get; private set; }

    /// <summary>What the last press of the button worked on (taken, unlocked, opened or tried), or null.</summary>
    public SceneObject? LastUsed { get; private set; }

    /// <summary>How many presses have worked on something so far.</summary>
    public int Uses { get; private set; }

    /// <summary>Where this frame's ray ended: at what it hit, or at its full length.</summary>
    public Vector3 RayEnd { get; private set; }

    protected override void OnUpdate()
    {
        var hit = RayCastCheck();
        Current = hit;
        if (hit == null)
        {
            if (interactButton != null) interactButton.Enabled = false;
            return;
        }
        if (interactButton != null) interactButton.Enabled = true;
        // Nothing is worked while the game is paused, nor unless the player is on foot in play (not in an opening
        // or a closing, nor once the level is over).
        if (Time.TimeScale <= 0f || GameManager.Instance is { PlayerInPlay: false } || !World.ButtonWentDown(InputBindings.Buttons.Interact)) return;
        Use(hit);
    }

    /// <summary>The interactable object under the ray, or null.</summary>
    public SceneObject? RayCastCheck()
    {
        _physics ??= World.GetSystem<PhysicsSystem>();
        var origin = Transform.Position;
        var direction = Transform.Forward;
        RayEnd = origin + direction * rayDistance;
        if (_physics == null || !_physics.RayCast(origin, direction, rayDistance, interactLayers, out var hit)) return null;
        // A volume that is not a thing to use (a car's door zone, a closing area) is looked through, so that a key
        // dropped beside the car can be taken again; a door's sides are volumes to use and stop the probe.
        if (hit.Collider.isTrigger && !hit.SceneObject.CompareTag(interactTag)
            && !_physics.RayCast(origin, direction, rayDistance, interactLayers, out hit, QueryTriggers.Ignore)) return null;
        RayEnd = hit.Point;
        var obj = hit.SceneObject;
        return obj.CompareTag(interactTag) ? obj : null;
    }

    private void Use(SceneObject hit)
    {
        LastUsed = hit;
        Uses++;
        var call = hit.GetComponent<InteractCallEvent>();
        if (call != null)
        {
            call.interactEvent.Invoke();
            return;
        }
        if (hit.GetComponent<Item>() != null)
        {
            // A task item: hidden (it stays in the scene) and counted; the third level's objective moves on.
            hit.SetActive(false);
            GameManager.Instance!.PickFn();
            if (AppController.SelectedLevel == 2) LevelManager.Instance!.WorkingOfLevel3();
            return;
        }
        var lockHere = hit.GetComponent<Lock>();
        if (lockHere != null)
        {
            if (inventory!.CurrentItemID == lockHere.needItem && !lockHere.isOpen)
            {
                if (lockHere.removeAfterOpen) inventory.RemoveItem();
                lockHere.UnlockLock();
            }
            return;
        }
        var side = hit.GetComponent<DoorSiders>();
        if (side == null) return;
        var door = side.genDoor;
        if (door != null && door.locked && inventory!.CurrentItemID == door.keyID)
        {
            inventory.RemoveItem();
            door.UnlockDoor();
            return;
        }
        side.InteractWithDoor();
    }
}
