using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// A key or a tool that can be carried: used through its interact event (<see cref="PickUp"/>), it goes into
/// the player's hand with its item id. What the hand held before is put down where this item lay. A carried thing
/// that ends out of the player's reach (fallen out of the world) goes back to where it was first taken.
/// </summary>
public sealed class ItemPickup : Component
{
    /// <summary>Metres below where it was first taken at which a loose item counts as fallen out of the world.</summary>
    public const float FallenBelow = 10f;

    public int itemID;
    /// <summary>The player's inventory; the scene's one is found when left empty.</summary>
    public Inventory? inventory;
    public AudioClip? pickupSound;

    private bool _taken;
    private Vector3 _home;
    private Quaternion _homeTurn = Quaternion.Identity;

    protected override void OnUpdate()
    {
        if (!_taken || Transform.Parent != null) return;
        var at = Transform.Position;
        if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z) && at.Y > _home.Y - FallenBelow) return;
        Transform.SetPositionAndRotation(_home, _homeTurn);
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    public void PickUp()
    {
        inventory ??= World.FindComponent<Inventory>();
        if (inventory == null || inventory.CurrentItem == SceneObject) return;
        var place = Transform.Position;
        var turn = Transform.Rotation;
        var before = inventory.CurrentItem;
        inventory.AddItem(itemID, SceneObject);
        if (inventory.CurrentItem != SceneObject) return; // refused: the hand is as it was
        if (!_taken)
        {
            _taken = true;
            _home = place;
            _homeTurn = turn;
        }
        if (SceneObject.IsAlive(before) && before!.Transform.Parent == null) before.Transform.SetPositionAndRotation(place, turn);
        World.GetSystem<AudioSystem>()?.PlayClipAtPoint(pickupSound, place);
    }
}
