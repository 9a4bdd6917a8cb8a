/*
 * Tests the Inventory, which holds one item at a time, and the ItemsDatabase that tells it at
 * which hand anchor an item id belongs. AddItem looks up the id first, then drops what is held and
 * attaches the new object to the anchor; DropItem gives the object back to the world and
 * RemoveItem destroys it. The held object's parent, layer and kinematic flag change together, so
 * the tests check them as a group.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Tests.Interaction;

/// <summary>The one-item hand and its catalogue.</summary>
public class InventoryTests
{
    // Two anchors turned differently; a key (id 1, anchor 0), a hammer (id 2, anchor 1), a second entry for id 1
    // that must never be used, and an entry naming an anchor that does not exist.
    private const string Scene = """
    {
      "objects": [
        { "name": "Hands", "position": [0, 1, 0],
          "children": [
            { "name": "Small", "position": [0.3, 0, 0.5], "rotation": [0, 30, 0] },
            { "name": "Tool", "position": [-0.3, 0, 0.5], "rotation": [0, 0, 45] } ] },
        { "name": "Player",
          "components": [
            {"type": "ItemsDatabase", "Items": [
              {"name": "Key", "id": 1, "handPosID": 0},
              {"name": "Hammer", "id": 2, "handPosID": 1},
              {"name": "Key again", "id": 1, "handPosID": 1},
              {"name": "Broken", "id": 9, "handPosID": 5} ]},
            {"type": "Inventory", "handsPos": ["Hands/Small", "Hands/Tool"], "database": "Player"} ] },
        { "name": "Key", "layer": "Interact", "position": [4, 0.5, 0],
          "components": [ {"type": "BoxCollider"}, {"type": "Rigidbody"} ] },
        { "name": "Hammer", "layer": "Interact", "position": [6, 0.5, 0],
          "components": [ {"type": "BoxCollider"}, {"type": "Rigidbody"} ] }
      ]
    }
    """;

    [Fact]
    public void Holding_swapping_dropping_and_using_up_an_item()
    {
        using var g = new GameWorld();
        g.LoadText(Scene);
        var inventory = g.World.Find("Player")!.GetComponent<Inventory>()!;
        var key = g.World.Find("Key")!;
        var hammer = g.World.Find("Hammer")!;
        // An id of -1 stands for an empty hand.
        Assert.Equal(-1, inventory.CurrentItemID);
        Assert.Equal(0, inventory.GetDatabaseID(1));

        // The first entry for id 1 decides: the key goes to anchor 0, at its place and turned as it is.
        inventory.AddItem(1, key);
        var small = g.World.Find("Hands/Small")!.Transform;
        Assert.Equal((1, key), (inventory.CurrentItemID, inventory.CurrentItem));
        Assert.Same(small, key.Transform.Parent);
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        // Turns are compared by dot product, which is 1 for equal unit quaternions, to allow for
        // rounding in the parent chain.
        Assert.True(Quaternion.Dot(small.Rotation, key.Transform.Rotation) > 0.9999f);
        // A held body must be kinematic, or physics would pull it away from the hand.
        Assert.True(key.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(Layers.Item, key.Layer);

        // Taking the hammer drops the key into the world first.
        inventory.AddItem(2, hammer);
        Assert.Null(key.Transform.Parent);
        Assert.False(key.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(Layers.Interact, key.Layer);
        Assert.Same(g.World.Find("Hands/Tool")!.Transform, hammer.Transform.Parent);
        Assert.Equal(1, inventory.currentHandPos);

        inventory.DropItem();
        // Dropping clears id and object, but currentHandPos keeps the last anchor, 1, so it says
        // nothing about whether something is held.
        Assert.Equal((-1, (SceneObject?)null), (inventory.CurrentItemID, inventory.CurrentItem));
        // Taken after the first drop, so that the comparison shows the second drop, with an empty
        // hand, moving nothing.
        var dropped = hammer.Transform.Position;
        inventory.DropItem();
        Assert.Equal(dropped, hammer.Transform.Position);
        Assert.Equal(1, inventory.currentHandPos);

        inventory.AddItem(1, key);
        inventory.RemoveItem();
        // The destruction is checked after a frame has run, when it has taken effect.
        g.Game.Step();
        Assert.True(key.IsDestroyed);
        Assert.Equal(-1, inventory.CurrentItemID);
        // Using up an item with an empty hand must do nothing and log no error.
        inventory.RemoveItem();
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    /// <summary>
    /// Two kinds of refusal: id 7 is not in the catalogue, and id 9 is, but names anchor 5 where
    /// just 0 and 1 exist.
    /// </summary>
    [Theory]
    [InlineData(7, "item id 7 has no entry in the item catalogue")]
    [InlineData(9, "item id 9 is held at hand anchor 5, but there are only 2")]
    public void An_item_the_catalogue_cannot_place_is_refused_and_the_hand_stays_as_it_was(int id, string why)
    {
        using var g = new GameWorld();
        g.LoadText(Scene);
        var inventory = g.World.Find("Player")!.GetComponent<Inventory>()!;
        var key = g.World.Find("Key")!;
        var hammer = g.World.Find("Hammer")!;
        inventory.AddItem(1, key);

        inventory.AddItem(id, hammer);

        // The checks on the id come before the drop. In the other order a refused item would still
        // cost the player the key in hand.
        Assert.Equal((1, key), (inventory.CurrentItemID, inventory.CurrentItem));
        Assert.NotNull(key.Transform.Parent);
        Assert.Null(hammer.Transform.Parent);
        Assert.False(hammer.GetComponent<Rigidbody>()!.isKinematic);
        var line = Assert.Single(g.Game.Log.ErrorLines);
        Assert.Contains(why, line);
    }

    [Fact]
    public void An_empty_catalogue_finds_nothing()
    {
        using var g = new GameWorld();
        g.LoadText("""{"objects": [{"name": "P", "components": [{"type": "ItemsDatabase"}, {"type": "Inventory", "database": "P"}]}]}""");
        // Id 0 is asked for because it is also the default of an unset number; the answer must
        // still be -1 for not found.
        Assert.Equal(-1, g.World.Find("P")!.GetComponent<Inventory>()!.GetDatabaseID(0));
    }
}
