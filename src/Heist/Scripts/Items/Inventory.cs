using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The player's one-item hand. A held item hangs at the hand anchor its catalogue entry names, kinematic and on
/// the item layer; dropped, it falls free on the interact layer, where the probe can find it again. The id
/// of what is held is what locks and doors compare against; -1 is an empty hand.
/// </summary>
public sealed class Inventory : Component
{
    public Transform[] handsPos = Array.Empty<Transform>();
    public ItemsDatabase? database;
    [Hidden] public int CurrentItemID = -1;
    [Hidden] public SceneObject? CurrentItem;
    /// <summary>Layer a held item is put on (the item layer).</summary>
    public int itemCameraLayerID = Layers.Item;
    /// <summary>Layer a dropped item gets back (the interact layer, so the probe finds it again).</summary>
    public int itemLayerID = Layers.Interact;
    /// <summary>Anchor of the most recently held item; kept when the hand empties.</summary>
    [IndexInto(nameof(handsPos))] public int currentHandPos;
    /// <summary>The on-screen drop button's image; the held-item controls show and hide it.</summary>
    public Image? DropButton;

    protected override void OnCreated() => CurrentItemID = -1;

    /// <summary>
    /// Puts an item into the hand, dropping what was held. An id without a catalogue entry, or whose entry names
    /// an anchor that does not exist, is refused with one error line and the hand stays as it was.
    /// </summary>
    public void AddItem(int ID, SceneObject ItemGO)
    {
        int index = GetDatabaseID(ID);
        if (index < 0)
        {
            Log.Error($"Inventory: item id {ID} has no entry in the item catalogue; it is not picked up.");
            return;
        }
        int hand = database!.Items[index].handPosID;
        if (hand < 0 || hand >= handsPos.Length || handsPos[hand] == null)
        {
            Log.Error($"Inventory: item id {ID} is held at hand anchor {hand}, but there are only {handsPos.Length}; it is not picked up.");
            return;
        }

        if (SceneObject.IsAlive(CurrentItem)) DropItem();
        CurrentItemID = ID;
        CurrentItem = ItemGO;
        ItemGO.GetComponent<Rigidbody>()?.SetKinematic(true);
        currentHandPos = hand;
        var anchor = handsPos[currentHandPos];
        var t = ItemGO.Transform;
        t.SetParent(anchor, keepWorldPose: true);
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.Rotation = anchor.Rotation;
        ItemGO.Layer = itemCameraLayerID;
    }

    /// <summary>Lets go of the held item: it falls where it is, back on the interact layer.</summary>
    public void DropItem()
    {
        var item = CurrentItem;
        if (!SceneObject.IsAlive(item)) return;
        item!.Layer = itemLayerID;
        CurrentItemID = -1;
        item.Transform.SetParent(null, keepWorldPose: true);
        item.GetComponent<Rigidbody>()?.SetKinematic(false);
        CurrentItem = null;
    }

    /// <summary>Uses the held item up: it is destroyed and the hand is empty.</summary>
    public void RemoveItem()
    {
        if (!SceneObject.IsAlive(CurrentItem)) return;
        CurrentItem!.Destroy();
        CurrentItem = null;
        CurrentItemID = -1;
    }

    /// <summary>Index in the catalogue of the first entry with this id, or -1.</summary>
    public int GetDatabaseID(int id)
    {
        if (database == null) return -1;
        var items = database.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && items[i].id == id) return i;
        return -1;
    }

    /// <summary>Plays a clip on the animation of the last hand anchor used (even with an empty hand).</summary>
    public void PlayItemAnim(string animName)
    {
        if (currentHandPos < 0 || currentHandPos >= handsPos.Length) return;
        handsPos[currentHandPos]?.SceneObject.GetComponent<Animation>()?.Play(animName);
    }
}
