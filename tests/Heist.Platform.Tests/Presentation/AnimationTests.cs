/*
 * Plays a door-opening clip, first directly through the Animation component and then through a
 * Timeline that also switches shot objects on and off. The scenes are JSON text loaded into a test
 * world, and time moves only when a test steps or runs the game, so each check belongs to a known
 * moment of the one-second clip.
 */
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Tests.Presentation;

public sealed class AnimationTests
{
    private const string Door = """
        { "name": "s",
          "assets": { "Open": { "kind": "AnimationClip", "tracks": [ { "path": "Hinge", "property": "Rotation", "ease": "Linear",
                        "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, -90, 0] } ] } ] } },
          "objects": [ { "name": "Door", "components": [ { "type": "Animation", "clips": [ "Open" ] } ],
                         "children": [ { "name": "Hinge" } ] } ] }
        """;

    [Fact]
    public void A_named_clip_moves_the_door_and_reports_playing_until_it_ends()
    {
        using var game = TestWorld.Create();
        TestWorld.LoadText(game.World, Door);
        game.Step();
        var anim = game.World.Find("Door")!.GetComponent<Animation>()!;
        var hinge = game.World.Find("Door/Hinge")!.Transform;

        // An unknown clip name is refused with false and starts nothing.
        Assert.False(anim.Play("Slam"));
        Assert.False(anim.IsPlaying);

        Assert.True(anim.Play("Open"));
        game.RunSeconds(0.5f);
        Assert.True(anim.IsPlaying);
        // Halfway through a linear turn from 0 to -90 degrees; rounding to whole degrees absorbs
        // small timing error.
        Assert.Equal(-45f, Yaw(hinge), 0);
        // Brings the total to 0.95 s, just before the end, and the next run to 1.05 s, just past
        // it.
        game.RunSeconds(0.45f);
        Assert.True(anim.IsPlayingClip("Open"));
        game.RunSeconds(0.1f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(-90f, Yaw(hinge), 1);

        // Playing again starts over from the first key.
        anim.Play("Open");
        // Read with no step after Play, so the first key's pose must be applied at once.
        Assert.Equal(0f, Yaw(hinge), 1);
    }

    [Fact]
    public void A_timeline_plays_its_clip_and_shots_when_activated()
    {
        using var game = TestWorld.Create();
        // Puts the new objects ahead of Door in the same list, which is why the inserted text ends
        // in a comma.
        TestWorld.LoadText(game.World, Door.Replace("\"objects\": [", """
            "objects": [
              { "name": "ShotA", "active": false }, { "name": "ShotB", "active": false },
              { "name": "Ending", "active": false, "components": [ { "type": "Timeline", "animation": "Door", "clip": "Open", "endShotsOff": true,
                  "shots": [ { "target": "ShotA", "duration": 0.5 }, { "target": "ShotB", "duration": 1 } ] } ] },
            """));
        game.Step();
        var world = game.World;
        world.Find("Ending")!.SetActive(true);
        game.Step();
        Assert.True(world.Find("ShotA")!.ActiveSelf);
        Assert.True(world.Find("Door")!.GetComponent<Animation>()!.IsPlaying);
        // ShotA lasts 0.5 s, so 0.6 s falls within ShotB; one more second passes the timeline's
        // end at 1.5 s, where endShotsOff turns ShotB off too.
        game.RunSeconds(0.6f);
        Assert.False(world.Find("ShotA")!.ActiveSelf);
        Assert.True(world.Find("ShotB")!.ActiveSelf);
        game.RunSeconds(1f);
        Assert.False(world.Find("ShotB")!.ActiveSelf);
        Assert.False(world.Find("Ending")!.GetComponent<Timeline>()!.IsPlaying);
    }

    private static float Yaw(Transform t)
    {
        // Maps angles above 180 to negative ones, so 315 reads as -45 and can be compared with the
        // clip's keys.
        var e = MathUtil.ToEulerDegrees(t.LocalRotation).Y;
        return e > 180f ? e - 360f : e;
    }
}
