/*
 * Walks the showcase scene's door through one opening: the player is set down near it, the
 * on-screen button appears, and a mouse press on that button starts the clip and the sound.
 */
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Ui;
using Heist.Sandbox;

namespace Heist.Tests.Sandbox;

public sealed class ShowcaseTests
{
    [Fact]
    public void Near_the_door_the_interact_button_shows_and_a_press_opens_the_door_with_its_clip_and_sound()
    {
        using var game = HeadlessGame.Create(SandboxGame.Definition);
        Assert.True(game.World.LoadNow(BuildList.IndexOf("Showcase.json")));
        game.Step(2);
        var world = game.World;
        var button = world.Find("HUD/Controls/Interact")!.GetComponent<Image>()!;
        var hinge = world.Find("House/Door/Hinge")!.Transform;
        var door = world.Find("House/Door")!.GetComponent<Animation>()!;
        Assert.False(button.Enabled);

        world.Find("Player")!.Transform.Position = new Vector3(0, 0.16f, -4f);
        game.Step();
        Assert.True(button.Enabled);
        Assert.Contains("Press E to open the door", game.Drawn!.TextStrings());

        // The on-screen button, pressed with the mouse at its place on the 1280 × 720 screen.
        var at = button.Rect.ScreenPosition;
        game.Devices!.SetPointer(0, at, down: true);
        game.Step();
        game.Devices.SetPointer(0, at, down: false);
        // Checked before another frame runs with the pointer up, so it is the press and not the
        // release that opens the door.
        Assert.True(door.IsPlayingClip("DoorOpen"));
        var audio = (NullAudioBackend)world.GetSystem<AudioSystem>()!.Backend;
        Assert.Contains(audio.Commands, c => c.What == AudioCommand.Kind.Play && c.ClipName == "DoorOpen");
        game.RunSeconds(1.2f);
        Assert.False(door.IsPlaying);
        // For unit rotations the dot product is the cosine of half the angle between them, so
        // below 0.8 means turned by more than about 74 degrees. Both signs are bounded because a
        // quaternion and its negative are the same rotation.
        Assert.True(Quaternion.Dot(hinge.LocalRotation, Quaternion.Identity) is < 0.8f and > -0.8f, "the door swung open");
        Assert.Empty(game.Log.ErrorLines);
    }
}
