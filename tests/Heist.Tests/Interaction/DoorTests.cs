/*
 * Tests Door and Lock together in one scene: a door with a clip for each move and two boards that
 * hold it. InteractDoor is a press on one side, and its outcome depends on the door's locked flag,
 * its locksCount, its state and whether a clip is still playing. UnlockLock on a board lowers the
 * door's count and can release the door's body, while LoadState shows a saved state again without
 * sound. Most tests call these methods directly and run frames just to let a clip end before the
 * next press.
 */
using Heist.Platform.Graphics;
using Heist.Platform.Physics;

namespace Heist.Tests.Interaction;

/// <summary>Doors that swing from either side, rattle while shut, unlock with their key, and the locks that hold them.</summary>
public class DoorTests
{
    /// <summary>
    /// doorFields is spliced in behind keyID, so it must begin with a comma. The open and close
    /// clips last 0.5 s and the rattle 0.3 s, and the waits in the tests are chosen to outlast
    /// them. Board1 has a clip, a sound and a tag; Board2 has none of these, which tests a lock
    /// with the optional parts left out.
    /// </summary>
    private static string Scene(string doorFields = "") => $$"""
    {
      "assets": {
        "OpenA": {"kind": "AnimationClip", "tracks": [{"path": "Hinge", "property": "Rotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.5, "value": [0, 90, 0]}]}]},
        "OpenB": {"kind": "AnimationClip", "tracks": [{"path": "Hinge", "property": "Rotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.5, "value": [0, -90, 0]}]}]},
        "CloseA": {"kind": "AnimationClip", "tracks": [{"path": "Hinge", "property": "Rotation", "keys": [{"time": 0, "value": [0, 90, 0]}, {"time": 0.5, "value": [0, 0, 0]}]}]},
        "CloseB": {"kind": "AnimationClip", "tracks": [{"path": "Hinge", "property": "Rotation", "keys": [{"time": 0, "value": [0, -90, 0]}, {"time": 0.5, "value": [0, 0, 0]}]}]},
        "Rattle": {"kind": "AnimationClip", "tracks": [{"path": "Hinge", "property": "Rotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.3, "value": [0, 2, 0]}]}]},
        "Pop": {"kind": "AnimationClip", "tracks": [{"path": "", "property": "Scale", "keys": [{"time": 0, "value": [1, 1, 1]}, {"time": 0.2, "value": [1, 1.2, 1]}]}]},
        "open": {"kind": "AudioClip", "path": "Audio/DoorOpen.ogg"},
        "close": {"kind": "AudioClip", "path": "Audio/DoorClose.ogg"},
        "rattle": {"kind": "AudioClip", "path": "Audio/DoorRattle.ogg"},
        "unlock": {"kind": "AudioClip", "path": "Audio/DoorUnlock.ogg"},
        "lockOpen": {"kind": "AudioClip", "path": "Audio/LockOpen.ogg"}
      },
      "objects": [
        { "name": "Door",
          "components": [
            {"type": "Animation", "clips": ["OpenA", "OpenB", "CloseA", "CloseB", "Rattle"]},
            {"type": "Rigidbody", "isKinematic": true},
            {"type": "Door", "animationDoor": ".", "openNameA": "OpenA", "openNameB": "OpenB", "closeNameA": "CloseA", "closeNameB": "CloseB",
             "tryOpenName": "Rattle", "openSound": "open", "closeSound": "close", "tryOpenSound": "rattle", "unlockSound": "unlock", "keyID": 4 {{doorFields}}} ],
          "children": [ { "name": "Hinge", "children": [ { "name": "Panel", "components": [ {"type": "BoxCollider", "size": [1, 2, 0.1]} ] } ] } ] },
        { "name": "Board1", "tag": "Interact", "position": [3, 0, 0],
          "components": [ {"type": "Animation", "clips": ["Pop"]}, {"type": "Rigidbody", "isKinematic": true}, {"type": "BoxCollider"},
                          {"type": "Lock", "door": "Door", "needItem": 2, "unlockAnim": "Pop", "unlockSound": "lockOpen"} ] },
        { "name": "Board2", "position": [5, 0, 0],
          "components": [ {"type": "Rigidbody", "isKinematic": true}, {"type": "BoxCollider"}, {"type": "Lock", "door": "Door", "needItem": 2} ] }
      ]
    }
    """;

    /// <summary>
    /// State 0 is closed, 1 opened from side 0 and 2 opened from another side; side 7 acts like
    /// side 1. Closing goes by the state and not by the side pressed, so that the clip starts from
    /// the angle at which the door stands. A locked door or a count other than 0, even -1, rattles
    /// and keeps its state, also when the door is already open.
    /// </summary>
    [Theory]
    //          locked locks state side  clip      sound        state after
    [InlineData(false, 0, 0, 0, "OpenA", "DoorOpen", 1)]
    [InlineData(false, 0, 0, 1, "OpenB", "DoorOpen", 2)]
    [InlineData(false, 0, 0, 7, "OpenB", "DoorOpen", 2)]
    [InlineData(false, 0, 1, 0, "CloseA", "DoorClose", 0)]
    [InlineData(false, 0, 1, 1, "CloseA", "DoorClose", 0)]
    [InlineData(false, 0, 2, 0, "CloseB", "DoorClose", 0)]
    [InlineData(true, 0, 0, 0, "Rattle", "DoorRattle", 0)]
    [InlineData(false, 1, 2, 1, "Rattle", "DoorRattle", 2)]
    [InlineData(false, -1, 0, 0, "Rattle", "DoorRattle", 0)]
    [InlineData(true, 2, 1, 0, "Rattle", "DoorRattle", 1)]
    public void A_use_of_a_side_follows_the_state_table(bool locked, int locks, int state, int side, string clip, string sound, int after)
    {
        using var g = new GameWorld();
        g.LoadText(Scene());
        var door = g.World.Find("Door")!.GetComponent<Door>()!;
        door.locked = locked;
        door.locksCount = locks;
        // Setting the fields directly reaches combinations that play would need many steps for. No
        // frame runs before the checks, so clip, sound and state all come from the one call.
        door.state = state;

        door.InteractDoor(side);

        Assert.True(door.animationDoor!.IsPlayingClip(clip), $"plays {clip}, not {door.animationDoor.CurrentClip}");
        // Recorded plays carry the name of the sound file, not the asset's key: the key "open" is
        // heard as DoorOpen.
        Assert.Equal(new[] { sound }, g.Played);
        Assert.Equal(after, door.state);
    }

    [Fact]
    public void A_press_while_a_clip_plays_does_nothing_even_on_a_locked_door()
    {
        using var g = new GameWorld();
        g.LoadText(Scene());
        var door = g.World.Find("Door")!.GetComponent<Door>()!;

        door.InteractDoor(0);
        // Five frames are well inside the 0.5 s opening clip. Locking the door now would turn a
        // press into a rattle if the playing clip did not block it first.
        g.Game.Step(5);
        door.locked = true;
        door.InteractDoor(1);
        Assert.True(door.animationDoor!.IsPlayingClip("OpenA"));
        Assert.Equal(new[] { "DoorOpen" }, g.Played);
        Assert.Equal(1, door.state);

        // With the press before, this outlasts the clip, so the same press is now accepted and the
        // lock gives the rattle.
        g.Game.RunSeconds(0.6f);
        door.InteractDoor(1);
        Assert.True(door.animationDoor.IsPlayingClip("Rattle"));
    }

    [Fact]
    public void Two_locks_hold_the_door_until_both_are_open_and_the_second_lets_its_body_go()
    {
        using var g = new GameWorld();
        g.LoadText(Scene(""", "locksCount": 2"""));
        var doorObject = g.World.Find("Door")!;
        var door = doorObject.GetComponent<Door>()!;
        var board1 = g.World.Find("Board1")!.GetComponent<Lock>()!;
        var board2 = g.World.Find("Board2")!.GetComponent<Lock>()!;

        board1.UnlockLock();
        // The board takes itself off the door's count, 2 to 1, and the door stays shut until that
        // count is 0.
        Assert.Equal(1, door.locksCount);
        Assert.True(board1.isOpen);
        // A body that is no longer kinematic is moved by physics, so the board can fall.
        Assert.False(board1.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(board1.GetComponent<Animation>()!.IsPlayingClip("Pop"));
        Assert.False(board1.SceneObject.CompareTag("Interact"), "a fallen board is nothing to use");
        Assert.True(doorObject.GetComponent<Rigidbody>()!.isKinematic, "one lock still holds the door");
        Assert.Equal(new[] { "LockOpen" }, g.Played);
        door.InteractDoor(0);
        Assert.True(door.animationDoor!.IsPlayingClip("Rattle"));
        // Lets the 0.3 s rattle end; otherwise the press after the second lock would be ignored.
        g.Game.RunSeconds(0.5f);

        board2.UnlockLock();
        Assert.Equal(0, door.locksCount);
        Assert.False(doorObject.GetComponent<Rigidbody>()!.isKinematic);
        door.InteractDoor(0);
        Assert.True(door.animationDoor.IsPlayingClip("OpenA"));
    }

    [Fact]
    public void More_locks_opened_than_counted_let_the_body_go_but_keep_the_door_shut()
    {
        using var g = new GameWorld();
        g.LoadText(Scene());
        var doorObject = g.World.Find("Door")!;
        var door = doorObject.GetComponent<Door>()!;

        g.World.Find("Board2")!.GetComponent<Lock>()!.UnlockLock();

        // The scene sets no locksCount, so it starts at 0 and one opened lock takes it to -1. The
        // body is released at 0 or below, but a press needs exactly 0 to open the door.
        Assert.Equal(-1, door.locksCount);
        Assert.False(doorObject.GetComponent<Rigidbody>()!.isKinematic);
        // The second press shows that the refusal lasts; 0.4 s outlasts the rattle, so that press
        // is not merely ignored.
        for (int i = 0; i < 2; i++)
        {
            door.InteractDoor(0);
            Assert.True(door.animationDoor!.IsPlayingClip("Rattle"));
            g.Game.RunSeconds(0.4f);
        }
        Assert.Equal(0, door.state);
    }

    [Fact]
    public void Unlocking_with_the_key_keeps_the_door_closed_and_a_restored_state_shows_without_sound()
    {
        using var g = new GameWorld();
        g.LoadText(Scene(""", "locked": true"""));
        var door = g.World.Find("Door")!.GetComponent<Door>()!;

        // Unlocking clears the flag and plays its sound, but starts no clip; opening takes a press
        // of its own.
        door.UnlockDoor();
        Assert.False(door.locked);
        Assert.Equal(0, door.state);
        Assert.False(door.animationDoor!.IsPlaying);

        door.LoadState();
        Assert.False(door.animationDoor.IsPlaying, "a closed door shows no clip");
        door.state = 2;
        // State 2 is shown by playing the clip that leads to it, with no opening sound, so
        // DoorUnlock stays the one recorded play.
        door.LoadState();
        Assert.True(door.animationDoor.IsPlayingClip("OpenB"));
        Assert.Equal(new[] { "DoorUnlock" }, g.Played);

        var board = g.World.Find("Board1")!.GetComponent<Lock>()!;
        board.LoadState();
        Assert.True(board.GetComponent<Rigidbody>()!.isKinematic, "a held lock stays put");
        board.isOpen = true;
        // Restoring an opened lock frees its body but leaves the door's count alone. If it lowered
        // the count as UnlockLock does, locksCount would be -1 here.
        board.LoadState();
        Assert.False(board.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(0, door.locksCount);
        Assert.Equal(new[] { "DoorUnlock" }, g.Played);
    }
}
