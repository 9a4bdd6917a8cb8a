using Heist.Platform.Audio;
using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// A key or a tool that can be carried: used through its interact event (<see cref="PickUp"/>), it goes into
/// the player's hand with its item id. What the hand held before is put down where this item lay.
/// </summary>
public sealed class ItemPickup : Component
{
    public int itemID;
    /// <summary>The player's inventory; the scene's one is found when left empty.</summary>
    public Inventory? inventory;
    public AudioClip? pickupSound;

    public void PickUp()
    {
        inventory ??= World.FindComponent<Inventory>();
        if (inventory == null || inventory.CurrentItem == SceneObject) return;
        var place = Transform.Position;
        var turn = Transform.Rotation;
        var before = inventory.CurrentItem;
        inventory.AddItem(itemID, SceneObject);
        if (inventory.CurrentItem != SceneObject) return; // refused: the hand is as it was
        if (SceneObject.IsAlive(before) && before!.Transform.Parent == null) before.Transform.SetPositionAndRotation(place, turn);
        World.GetSystem<AudioSystem>()?.PlayClipAtPoint(pickupSound, place);
    }
}
