/*
 * Tests the player's aids through a whole small scene built from the game's templates: picking up
 * and dropping items, hiding and leaving, and the prompts. Load builds the world and lets it
 * settle, PutInSight moves an object into the probe's ray, and Tap or SetPointer then acts as the
 * player would, so input, probe, inventory and HUD are tested in one chain. The last two tests
 * need neither probe nor input and ask a prompt for its text directly. World state and input last
 * from one step to the next within a test, so the order of the steps matters.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist.Tests.Interaction;

/// <summary>
/// What the player has beside the probe: carrying and dropping things, hiding until they choose to leave, and the
/// prompt beside the interact button. Built from the game's own templates.
/// </summary>
public class PlayerAidTests
{
    /// <summary>
    /// The floor's top lies at height 0: its centre is at -0.5 and it is 1 thick. Key, hammer and
    /// chest start 30 units ahead, and a test brings near what it needs.
    /// </summary>
    private const string Scene = """
    {
      "objects": [
        { "name": "Floor", "position": [0, -0.5, 0], "components": [ {"type": "BoxCollider", "size": [40, 1, 40]} ] },
        { "name": "Main Camera", "components": [ {"type": "Camera"}, {"type": "CameraBrain", "rig": "PlayerCamera"} ] },
        { "name": "Player", "tag": "Player", "layer": "Player", "position": [0, 0.05, 0],
          "components": [ {"type": "AvatarController", "cameraTransform": "PlayerCamera"} ],
          "children": [
            { "name": "Body", "position": [0, 0.9, 0], "components": [ {"type": "MeshRenderer", "shape": "Capsule"} ] },
            { "name": "Probe", "template": "Probe", "components": [
              {"type": "Interact", "interactButton": "HUD/InteractControls/Button"},
              {"type": "Inventory", "handsPos": ["PlayerCamera/Hands/Small", "PlayerCamera/Hands/Tool", "PlayerCamera/Hands/Long"]}]} ] },
        { "name": "PlayerCamera", "components": [ {"type": "AvatarCamera", "target": "Player", "pitch": 30, "pivotHeight": 2.1} ],
          "children": [ { "name": "Hands", "template": "Hands" } ] },
        { "name": "HUD", "components": [ {"type": "Canvas"} ],
          "children": [ { "name": "InteractControls", "template": "InteractButton" }, { "name": "DropControls", "template": "DropButton" },
                        { "name": "LeaveControls", "template": "LeaveButton" } ] },
        { "name": "Key", "template": "Key", "position": [0, 0, 30] },
        { "name": "Hammer", "template": "Hammer", "position": [3, 0, 30] },
        { "name": "Chest", "template": "Chest", "position": [-6, 0, 30] }
      ]
    }
    """;

    private static GameWorld Load()
    {
        var g = new GameWorld();
        g.LoadText(Scene);
        // A few frames let the player come down the last 0.05 to the floor and the camera take its
        // place before a test reads the probe's ray.
        g.Game.Step(5);
        return g;
    }

    /// <summary>Puts an object where the probe's ray runs now, at a distance along it, so that the probe rests on it.</summary>
    private static void PutInSight(GameWorld g, string name, float along, Vector3 lift = default)
    {
        var probe = g.World.FindComponent<Interact>()!.Transform;
        var thing = g.World.Find(name)!;
        // The distance runs to the object's origin, and lift then shifts it off the ray. A
        // negative lift lowers an object whose origin is at its base, so that the ray meets its
        // body: the chest goes down by 0.6. The pose is read once, so the player must stand still.
        thing.Transform.Position = probe.Position + probe.Forward * along + lift;
        g.Game.Step(3);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one. Without the frame after the release, a
    /// second tap of the same key would look like one long press.
    /// </summary>
    private static void Tap(HeadlessGame game, Key key)
    {
        game.Devices!.SetKey(key, true);
        game.Step();
        game.Devices.SetKey(key, false);
        game.Step();
    }

    /// <summary>
    /// False means that at least one collider is off, and an object without colliders gives true.
    /// Inactive children are included.
    /// </summary>
    private static bool CollidersOn(SceneObject o) => o.GetComponentsInChildren<Collider>(includeInactive: true).All(c => c.Enabled);

    [Fact]
    public void E_takes_a_key_into_the_hand_before_the_camera_and_G_puts_it_down_in_front_of_the_player()
    {
        using var g = Load();
        var key = g.World.Find("Key")!;
        var drop = g.World.Find("HUD/DropControls/Button")!;
        Assert.False(drop.ActiveSelf, "nothing held, no drop control");
        // The key is small, so it is lowered by just 0.1 to stay on the ray.
        PutInSight(g, "Key", 1.4f, new Vector3(0, -0.1f, 0));
        Assert.Same(key, g.World.FindComponent<Interact>()!.Current);
        Assert.Contains("Pick up the key", g.Game.Drawn!.TextStrings());

        Tap(g.Game, Key.E);
        Assert.Same(g.World.Find("PlayerCamera/Hands/Small")!.Transform, key.Transform.Parent);
        Assert.Equal(Layers.Item, key.Layer);
        Assert.False(CollidersOn(key), "a held item pushes nothing");
        Assert.True(drop.ActiveSelf);
        Assert.Equal(new[] { "PickUp" }, g.Played);

        var player = g.World.Find("Player")!.Transform;
        Tap(g.Game, Key.G);
        Assert.Null(key.Transform.Parent);
        Assert.Equal(Layers.Interact, key.Layer);
        Assert.True(CollidersOn(key));
        Assert.False(drop.ActiveSelf);
        // Gives the dropped key time to fall and come to rest before its place is measured.
        g.Game.RunSeconds(1.5f);
        // Distance along the floor, without height: the key must lie near the player but not
        // inside them. Its height is checked apart, against the floor's top at 0.
        var flat = new Vector2(key.Transform.Position.X - player.Position.X, key.Transform.Position.Z - player.Position.Z);
        Assert.InRange(flat.Length(), 0.4f, 1.3f);
        Assert.InRange(key.Transform.Position.Y, -0.05f, 0.3f);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    [Fact]
    public void The_on_screen_E_button_does_what_the_E_key_does()
    {
        using var g = Load();
        PutInSight(g, "Key", 1.4f, new Vector3(0, -0.1f, 0));
        var button = g.World.Find("HUD/InteractControls/Button")!.GetComponent<UiRect>()!;
        // This rect's screen position is its lower right corner, so the centre is half the width
        // to the left and half the height up. A rect of 100 by 80 at (1200, 40) would have its
        // centre at (1150, 80).
        var centre = button.ScreenPosition + new Vector2(-0.5f, 0.5f) * button.PixelSize;

        g.Game.Devices!.SetPointer(0, centre, true);
        // The pointer is held for several frames and then released, with two more frames for the
        // button to pass the press on and the item to be taken.
        g.Game.Step(6);
        g.Game.Devices.SetPointer(0, centre, false);
        g.Game.Step(2);

        Assert.Equal(1, g.World.FindComponent<Inventory>()!.CurrentItemID);
    }

    [Fact]
    public void Taking_one_thing_while_holding_another_puts_the_other_down_where_the_new_one_lay()
    {
        using var g = Load();
        var key = g.World.Find("Key")!;
        var hammer = g.World.Find("Hammer")!;
        key.GetComponent<ItemPickup>()!.PickUp();
        // Read before the pick-up, which moves the hammer to the hand and would lose the spot
        // where it lay.
        var lay = hammer.Transform.Position;

        hammer.GetComponent<ItemPickup>()!.PickUp();

        var inventory = g.World.FindComponent<Inventory>()!;
        Assert.Equal((2, hammer), (inventory.CurrentItemID, inventory.CurrentItem));
        // Checked before a frame runs, as physics could move the key once it is loose. The swap
        // uses the hammer's old spot, unlike the G key, which puts the item in front of the
        // player.
        Assert.Equal(lay, key.Transform.Position);
        // The colliders are read after two frames, so that changes applied during a frame are in
        // place.
        g.Game.Step(2);
        Assert.True(CollidersOn(key));
        Assert.False(CollidersOn(hammer));
    }

    [Fact]
    public void Hiding_keeps_the_player_in_until_E_or_the_leave_button_lets_them_out()
    {
        using var g = Load();
        var world = g.World;
        var chest = world.Find("Chest")!;
        var player = world.Find("Player")!;
        var avatar = player.GetComponent<AvatarController>()!;
        var probe = world.FindComponent<Interact>()!;
        var hiding = world.FindComponent<HidingControls>()!;
        var leave = world.Find("HUD/LeaveControls/Button")!;
        var body = world.Find("Player/Body")!.GetComponent<MeshRenderer>()!;
        PutInSight(g, "Chest", 1.6f, new Vector3(0, -0.6f, 0));
        Assert.Contains("Hide in the chest", g.Game.Drawn!.TextStrings());

        Tap(g.Game, Key.E);
        Assert.Same(chest.GetComponent<HidePlace>(), hiding.HiddenIn);
        Assert.Equal(world.Find("Chest/In")!.Transform.Position, player.Transform.Position);
        // Movement, probe and interact button are all switched off while hiding. If the probe
        // stayed on, the E that leaves could also count as a new use of the chest.
        Assert.False(avatar.Enabled);
        Assert.False(probe.Enabled);
        Assert.False(probe.interactButton!.Enabled);
        Assert.False(body.Enabled, "out of sight in the chest");
        Assert.True(leave.ActiveSelf);
        // Holding W for a second would walk a free player away; the position must stay exactly
        // that of the inner pose.
        g.Game.Devices!.SetKey(Key.W, true);
        g.Game.RunSeconds(1f);
        g.Game.Devices.SetKey(Key.W, false);
        Assert.Equal(world.Find("Chest/In")!.Transform.Position, player.Transform.Position);

        // The probe is off now, so this press is taken by the hiding controls and leads out.
        Tap(g.Game, Key.E);
        Assert.Null(hiding.HiddenIn);
        Assert.Equal(world.Find("Chest/Out")!.Transform.Position, player.Transform.Position);
        Assert.True(avatar.Enabled);
        Assert.True(probe.Enabled);
        Assert.True(body.Enabled);
        Assert.False(leave.ActiveSelf);

        // In again, and out through the on-screen control, held and let go like a click.
        chest.GetComponent<InteractCallEvent>()!.InteractCall();
        g.Game.Step();
        var at = leave.GetComponent<UiRect>()!.ScreenPosition;
        var centre = at + new Vector2(-0.5f, 0.5f) * leave.GetComponent<UiRect>()!.PixelSize;
        g.Game.Devices.SetPointer(0, centre, true);
        g.Game.Step(6);
        g.Game.Devices.SetPointer(0, centre, false);
        g.Game.Step(2);
        Assert.Null(hiding.HiddenIn);
        // Two full rounds, with one sound for each way in and out; a press handled twice would add
        // entries here.
        Assert.Equal(new[] { "Hide", "Unhide", "Hide", "Unhide" }, g.Played);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    /// <summary>
    /// The key's lock is looked at before the boards: with key 1 in hand a locked door offers
    /// Unlock even while a board still holds it. With the key's lock open and a board left, the
    /// same key does not help and the prompt is Locked. A held id of -1 is an empty hand.
    /// </summary>
    [Theory]
    //          door: locked locks state  held   prompt
    [InlineData(false, 0, 0, -1, "Open")]
    [InlineData(false, 0, 2, -1, "Close")]
    [InlineData(true, 0, 0, -1, "Locked")]
    [InlineData(true, 0, 0, 1, "Unlock")]
    [InlineData(true, 1, 0, 1, "Unlock")]
    [InlineData(false, 1, 0, 1, "Locked")]
    public void A_door_side_says_what_a_press_would_do(bool locked, int locks, int state, int held, string prompt)
    {
        using var g = new GameWorld();
        g.LoadText("""{ "objects": [ { "name": "Door", "template": "Door", "components": [ {"type": "Door", "keyID": 1} ] } ] }""");
        var door = g.World.Find("Door")!.GetComponent<Door>()!;
        (door.locked, door.locksCount, door.state) = (locked, locks, state);
        // The text is worked out at the call from the door's present fields, so no frame is needed
        // after setting them.
        Assert.Equal(prompt, g.World.Find("Door/Hinge/SideA")!.GetComponent<InteractPrompt>()!.TextFor(held));
    }

    /// <summary>
    /// Item 2 is the hammer. The last row shows that an opened board asks for nothing, even with
    /// the hammer in hand.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "Boarded up: find a hammer")]
    [InlineData(2, false, "Knock the board off")]
    [InlineData(2, true, "")]
    public void A_board_says_what_it_needs_until_it_is_off(int held, bool open, string prompt)
    {
        using var g = new GameWorld();
        g.LoadText("""{ "objects": [ { "name": "Door", "template": "BoardedDoor" } ] }""");
        var board = g.World.Find("Door/BoardHigh")!;
        // Sets the flag alone instead of calling UnlockLock, so the prompt is tested without the
        // board's fall or a change to the door's count.
        board.GetComponent<Lock>()!.isOpen = open;
        Assert.Equal(prompt, board.GetComponent<InteractPrompt>()!.TextFor(held));
    }
}
