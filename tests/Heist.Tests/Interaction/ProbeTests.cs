/*
 * Drives the interaction probe in small scenes built from JSON text. Scene supplies the probe with
 * its button, inventory and an inactive Lamp that shows whether an event ran, and Target supplies
 * tagged objects for the ray to meet. A test aims if it must, steps the game so the probe looks
 * along its ray, then calls Press and reads the result from the world. Each test owns its world or
 * fixture and disposes of it, so nothing carries over between them.
 */
using System.Numerics;
using Heist.Platform.Input;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist.Tests.Interaction;

/// <summary>The interaction probe: what its ray finds, the button image, and what a press does.</summary>
public class ProbeTests
{
    /// <summary>A probe a metre up looking along +z, with its button and an inventory, and the given objects.</summary>
    private static string Scene(string objects) => $$"""
    {
      "objects": [
        { "name": "HUD", "components": [ {"type": "Canvas"} ],
          "children": [ { "name": "Interact", "components": [ {"type": "UiRect"}, {"type": "Image"}, {"type": "VirtualButton"} ] } ] },
        { "name": "Probe", "position": [0, 1, 0],
          "components": [
            {"type": "ItemsDatabase", "Items": [ {"id": 5, "handPosID": 0} ]},
            {"type": "Inventory", "handsPos": ["Probe/Hand"], "database": "Probe"},
            {"type": "Interact", "rayDistance": 3, "interactLayers": ["Default", "Interact"], "interactTag": "Interact",
             "inventory": "Probe", "interactButton": "HUD/Interact"} ],
          "children": [ { "name": "Hand" } ] },
        { "name": "Lamp", "active": false },
        {{objects}}
      ]
    }
    """;

    /// <summary>
    /// The object stands at height 1, level with the probe, so a horizontal ray meets it. The
    /// components text is spliced in after the collider and may hold several entries parted by
    /// commas.
    /// </summary>
    private static string Target(string name, float z, string components, float x = 0) =>
        $$"""{ "name": "{{name}}", "tag": "Interact", "layer": "Interact", "position": [{{x}}, 1, {{z}}], "components": [ {"type": "BoxCollider"}, {{components}} ] }""";

    /// <summary>
    /// Sends the press through the input system, as a real button would arrive. It does no aiming,
    /// so after a scene change or a turn callers step once first to let the ray find its new
    /// target.
    /// </summary>
    private static void Press(GameWorld g)
    {
        g.World.GetSystem<InputSystem>()!.Injected.Press(InputBindings.Buttons.Interact);
        g.Game.Step(2); // down, then up again, so the next press goes down anew
    }

    private static Interact Probe(GameWorld g) => g.World.Find("Probe")!.GetComponent<Interact>()!;

    /// <summary>
    /// The point is at the probe's own height, which keeps the ray level. With x at 1 or -1 a
    /// target at z 2 is about 2.24 m away, inside the ray distance of 3.
    /// </summary>
    private static void AimAt(GameWorld g, float x) => g.World.Find("Probe")!.Transform.LookAt(new Vector3(x, 1, 2));

    /// <summary>
    /// The object at z 4 has the right tag and layer, so distance alone keeps it out of the 3 m
    /// ray. Its event would switch Lamp on, which makes an inactive Lamp proof that the press did
    /// nothing.
    /// </summary>
    [Fact]
    public void With_nothing_in_reach_the_button_image_is_off_every_frame_and_a_press_does_nothing()
    {
        using var g = new GameWorld();
        g.LoadText(Scene(Target("Far", 4, """{"type": "InteractCallEvent", "interactEvent": [{"target": "Lamp", "component": "SceneObject", "method": "SetActive", "arg": true}]}""")));
        var image = g.World.Find("HUD/Interact")!.GetComponent<Image>()!;
        for (int i = 0; i < 3; i++)
        {
            // Switched on by hand before each step, so the assertion passes only if the probe
            // writes the image off again in that frame, not just when its target changes.
            image.Enabled = true;
            g.Game.Step();
            Assert.False(image.Enabled);
        }
        Press(g);
        Assert.False(g.World.Find("Lamp")!.ActiveSelf);
        Assert.Null(Probe(g).Current);
    }

    /// <summary>
    /// The target carries both an event list and an item. Lamp coming on shows that the list ran,
    /// and the object staying active shows that the item was not taken, since taking a task item
    /// hides it.
    /// </summary>
    [Fact]
    public void The_event_list_comes_before_the_task_item_and_nothing_is_counted()
    {
        using var g = new GameWorld();
        g.LoadText(Scene(Target("Both", 2, """
            {"type": "Item", "itemID": 3},
            {"type": "InteractCallEvent", "interactEvent": [{"target": "Lamp", "component": "SceneObject", "method": "SetActive", "arg": true}]}
            """)));
        g.Game.Step();
        Assert.True(g.World.Find("HUD/Interact")!.GetComponent<Image>()!.Enabled);

        Press(g);

        Assert.True(g.World.Find("Lamp")!.ActiveSelf);
        Assert.True(g.World.Find("Both")!.ActiveSelf, "not taken as a task item");
    }

    /// <summary>
    /// With a total of one task, this single bag completes the count. Level index 2 then moves on
    /// to step 1 and shows that step's text, while index 0 stays at step 0 with the closing
    /// objective.
    /// </summary>
    [Theory]
    [InlineData(2, "Cut the fence", 1)]        // counted (the closing objective), then the third level's step
    [InlineData(0, "Go to the pawn shop", 0)]
    public void A_task_item_is_hidden_and_counted_and_on_the_third_level_moves_its_objective_on(int level, string objective, int step)
    {
        using var f = new Flow.LevelFixture(level, totalTask: 1);
        f.World.LoadText(Scene(Target("Bag", 2, """{"type": "Item", "itemID": 3}""")));
        f.Step(2);

        Press(f.World);

        var bag = f.W.Find("Bag")!;
        Assert.False(bag.ActiveSelf);
        Assert.False(bag.IsDestroyed, "it stays in the scene, hidden");
        Assert.Equal(1, f.Game.CurrentTask);
        Assert.Equal(objective, f.Ui.ObjectiveBoxText!.text);
        Assert.Equal(step, f.Level.Objective);
        // An id of -1 means an empty hand: a task item is counted without going into the
        // inventory.
        Assert.Equal(-1, f.W.Find("Probe")!.GetComponent<Inventory>()!.CurrentItemID);
    }

    /// <summary>
    /// Along the ray from z 0 come the glass at 0.6, the wall at 1 and the box at 2. The wall stops
    /// the ray although it has no Interact tag, so the tag is judged on the nearest hit and does
    /// not filter what the ray can meet.
    /// </summary>
    [Fact]
    public void A_nearer_untagged_collider_on_a_probed_layer_hides_what_is_behind_it()
    {
        using var g = new GameWorld();
        g.LoadText(Scene($$"""
            {{Target("Box", 2, """{"type": "InteractCallEvent"}""")}},
            { "name": "Wall", "position": [0, 1, 1], "components": [ {"type": "BoxCollider", "size": [2, 2, 0.1]} ] },
            { "name": "Glass", "layer": "Player", "position": [0, 1, 0.6], "components": [ {"type": "BoxCollider", "size": [2, 2, 0.1]} ] }
            """));
        g.Game.Step();
        Assert.Null(Probe(g).Current);
        Assert.False(g.World.Find("HUD/Interact")!.GetComponent<Image>()!.Enabled);

        // The glass is on a layer the probe does not meet; without the wall the box is found through it.
        g.World.Find("Wall")!.SetActive(false);
        // Current holds what the last step found, so the probe must run again before it can report
        // the box.
        g.Game.Step();
        Assert.Equal("Box", Probe(g).Current?.Name);
    }

    /// <summary>
    /// The empty hand's id, -1, is compared like any other, so it matches needItem and keyID of -1.
    /// The padlock stands at x -1 and the door's side at x 1, and the probe turns from one to the
    /// other.
    /// </summary>
    [Fact]
    public void An_empty_hand_opens_a_lock_needing_minus_one_and_unlocks_a_door_keyed_to_minus_one()
    {
        using var g = new GameWorld();
        g.LoadText(Scene($$"""
            { "name": "Door", "components": [ {"type": "Door", "locked": true, "keyID": -1} ] },
            {{Target("Padlock", 2, """{"type": "Rigidbody", "isKinematic": true}, {"type": "Lock", "needItem": -1, "removeAfterOpen": true}""", x: -1)}},
            {{Target("Side", 2, """{"type": "DoorSiders", "genDoor": "Door"}""", x: 1)}}
            """));
        AimAt(g, -1);
        g.Game.Step();
        Press(g);
        Assert.True(g.World.Find("Padlock")!.GetComponent<Lock>()!.isOpen);

        AimAt(g, 1);
        g.Game.Step();
        Press(g);
        Assert.False(g.World.Find("Door")!.GetComponent<Door>()!.locked);
        Assert.Equal(-1, g.World.Find("Probe")!.GetComponent<Inventory>()!.CurrentItemID);
    }

    /// <summary>
    /// Unlocking and opening are separate conditions: the key clears locked, but locksCount must
    /// also reach zero before the door's state can change. The key and the bolt share id 5, so one
    /// key cannot serve both once the door has used it up.
    /// </summary>
    [Fact]
    public void A_held_key_unlocks_its_door_and_is_used_up_and_the_door_opens_only_once_its_locks_are_gone()
    {
        using var g = new GameWorld();
        g.LoadText(Scene($$"""
            { "name": "Door", "components": [ {"type": "Door", "locked": true, "keyID": 5, "locksCount": 1} ] },
            {{Target("Side", 2, """{"type": "DoorSiders", "genDoor": "Door"}""", x: 1)}},
            {{Target("Bolt", 2, """{"type": "Rigidbody", "isKinematic": true}, {"type": "Lock", "door": "Door", "needItem": 5}""", x: -1)}},
            { "name": "Key", "position": [9, 0, 9], "components": [ {"type": "BoxCollider"}, {"type": "Rigidbody"} ] }
            """));
        var inventory = g.World.Find("Probe")!.GetComponent<Inventory>()!;
        var door = g.World.Find("Door")!.GetComponent<Door>()!;
        var key = g.World.Find("Key")!;
        inventory.AddItem(5, key);
        AimAt(g, 1);
        g.Game.Step();

        Press(g);
        Assert.False(door.locked);
        Assert.True(key.IsDestroyed, "the key is used up");
        Assert.Equal(-1, inventory.CurrentItemID);
        Assert.Equal(0, door.state);

        // The door is unlocked by now, so this press tries to open it. The bolt still counts as
        // one lock, which holds the state at 0.
        Press(g);
        Assert.Equal(0, door.state);
        Assert.Equal(1, door.locksCount);

        // The bolt needs the key too; it is gone, so nothing opens it. With a new key it opens, and the key (a tool
        // here) stays in hand; a second press on the open bolt does nothing.
        AimAt(g, -1);
        g.Game.Step();
        Press(g);
        var bolt = g.World.Find("Bolt")!.GetComponent<Lock>()!;
        Assert.False(bolt.isOpen);
        var spare = g.World.CreateObject("Spare");
        spare.AddComponent<Rigidbody>();
        inventory.AddItem(5, spare);
        Press(g);
        Assert.True(bolt.isOpen);
        // The bolt names the door in its own data, and opening it takes the door's count from 1 to
        // 0.
        Assert.Equal(0, door.locksCount);
        Press(g);
        Assert.Same(spare, inventory.CurrentItem);
        Assert.Empty(g.Game.Log.ErrorLines);
    }
}
