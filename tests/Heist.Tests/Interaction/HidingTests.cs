/*
 * Tests HidePlace, which moves the player to an inner pose on Interact and to an outer pose on
 * ExitHidePlace, playing a clip and a sound with each. The scene text is put together from the
 * Chest and Assets constants, which have to be used as a pair because the chest names the clips
 * and sounds declared there. The player is looked up when the place is built, so the player must
 * already be in the scene text for the place to act.
 */
using System.Numerics;

namespace Heist.Tests.Interaction;

/// <summary>Hiding places: the poses inside and outside, the clip and sound, and the player found once.</summary>
public class HidingTests
{
    /// <summary>
    /// The chest is turned by 35 degrees and its two poses have turns of their own, so a mix-up of
    /// local and world poses would show in the comparisons.
    /// </summary>
    private const string Chest = """
      { "name": "Chest", "position": [4, 0, 2], "rotation": [0, 35, 0],
        "components": [
          {"type": "Animation", "clips": ["LidOpen", "LidShut"]},
          {"type": "HidePlace", "hidePlaceType": "chest", "enterPlace": "./In", "outPlace": "./Out", "hideSound": "hide", "unhideSound": "unhide",
           "hidePlaceAnimation": ".", "hidePlaceHideAnimationName": "LidShut", "hidePlaceUnhideAnimationName": "LidOpen"} ],
        "children": [
          { "name": "In", "position": [0.1, 0.3, 0.05], "rotation": [-90, 10, 0] },
          { "name": "Out", "position": [0, 0, -1.3], "rotation": [0, 180, 0] },
          { "name": "Lid", "position": [0, 0.8, 0] } ] }
    """;

    /// <summary>
    /// Ends in a comma, since it is placed directly before the "objects" field.
    /// </summary>
    private const string Assets = """
      "assets": {
        "LidOpen": {"kind": "AnimationClip", "tracks": [{"path": "Lid", "property": "Rotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.4, "value": [-80, 0, 0]}]}]},
        "LidShut": {"kind": "AnimationClip", "tracks": [{"path": "Lid", "property": "Rotation", "keys": [{"time": 0, "value": [-80, 0, 0]}, {"time": 0.4, "value": [0, 0, 0]}]}]},
        "hide": {"kind": "AudioClip", "path": "Audio/Hide.ogg"},
        "unhide": {"kind": "AudioClip", "path": "Audio/Unhide.ogg"}
      },
    """;

    [Fact]
    public void Hiding_and_leaving_put_the_player_exactly_at_the_poses_with_the_clip_and_sound()
    {
        using var g = new GameWorld();
        g.LoadText($$"""{ {{Assets}} "objects": [ { "name": "Player", "tag": "Player", "position": [0, 0, -3] }, {{Chest}} ] }""");
        var place = g.World.Find("Chest")!.GetComponent<HidePlace>()!;
        var player = g.World.Find("Player")!.Transform;
        var inside = g.World.Find("Chest/In")!.Transform;
        var outside = g.World.Find("Chest/Out")!.Transform;

        place.Interact();
        // Compared without tolerance: the player has to get the marker's world pose unchanged.
        Assert.Equal((inside.Position, inside.Rotation), (player.Position, player.Rotation));
        Assert.True(place.hidePlaceAnimation!.IsPlayingClip("LidShut"));

        // Called with no frame in between, so the lid clip is still playing. Unlike a door, the
        // place does not wait for it and starts the other clip at once.
        place.ExitHidePlace();
        Assert.Equal((outside.Position, outside.Rotation), (player.Position, player.Rotation));
        Assert.True(place.hidePlaceAnimation.IsPlayingClip("LidOpen"));
        Assert.Equal(new[] { "Hide", "Unhide" }, g.Played);
    }

    [Fact]
    public void A_place_without_clip_or_sounds_only_moves_the_player()
    {
        using var g = new GameWorld();
        g.LoadText("""
        { "objects": [ { "name": "Player", "tag": "Player" },
          { "name": "Bed", "components": [ {"type": "HidePlace", "enterPlace": "./In", "outPlace": "./Out"} ],
            "children": [ { "name": "In", "position": [1, 0.6, 0] }, { "name": "Out", "position": [1, 0, -1] } ] } ] }
        """);
        g.World.Find("Bed")!.GetComponent<HidePlace>()!.Interact();
        // The bed stands unturned at the origin, so the local position of In is also its world
        // position.
        Assert.Equal(new Vector3(1, 0.6f, 0), g.World.Find("Player")!.Transform.Position);
        Assert.Empty(g.Played);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    [Fact]
    public void The_player_is_found_once_when_the_place_is_made_so_a_later_one_is_not_moved()
    {
        using var g = new GameWorld();
        g.LoadText($$"""{ {{Assets}} "objects": [ {{Chest}} ] }""");
        var place = g.World.Find("Chest")!.GetComponent<HidePlace>()!;
        // Created after the chest was built, so the place has no player although the tag matches.
        var late = g.World.CreateObject("Player");
        late.Tag = "Player";

        place.Interact();
        place.ExitHidePlace();

        Assert.Equal(Vector3.Zero, late.Transform.Position);
        // Without a player the whole action is skipped, clip and sound included, not just the
        // move.
        Assert.False(place.hidePlaceAnimation!.IsPlaying);
        Assert.Empty(g.Played);
    }
}
