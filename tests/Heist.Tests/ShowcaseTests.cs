/*
 * Runs the showcase scene headlessly, with input devices set by the test and frames advanced by
 * hand. One test opens a door through the on-screen button; the other starts two games in turn on
 * one data folder and rewrites the settings file between them. Input needs a step before the game
 * reacts to it.
 */
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Tests;

public sealed class ShowcaseTests
{
    [Fact]
    public void Near_the_door_the_interact_button_shows_and_a_press_opens_the_door_with_its_clip_and_sound()
    {
        using var game = HeadlessGame.Create(Game.Definition);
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
        // No step follows the release yet, so the next checks see the state right after the one
        // pressed frame.
        game.Devices.SetPointer(0, at, down: false);
        Assert.True(door.IsPlayingClip("DoorOpen"));
        var audio = (NullAudioBackend)world.GetSystem<AudioSystem>()!.Backend;
        Assert.Contains(audio.Commands, c => c.What == AudioCommand.Kind.Play && c.ClipName == "DoorOpen");
        game.RunSeconds(1.2f);
        Assert.False(door.IsPlaying);
        // The dot of two unit quaternions is the cosine of half the angle between them, so below
        // 0.8 means turned by more than about 74 degrees. Both signs are bounded because q and -q
        // are the same rotation.
        Assert.True(Quaternion.Dot(hinge.LocalRotation, Quaternion.Identity) is < 0.8f and > -0.8f, "the door swung open");
        Assert.Empty(game.Log.ErrorLines);
    }

    [Fact]
    public void The_input_section_is_written_for_the_player_and_a_rebinding_takes_effect()
    {
        var dir = Directory.CreateTempSubdirectory("heist-input-").FullName;
        try
        {
            var data = new DataFolder(dir);
            // Started and disposed only so that the settings file exists with its default
            // bindings.
            using (var first = HeadlessGame.Create(Game.Definition, data: data)) { }
            var text = File.ReadAllText(data.SettingsFile);
            Assert.Contains("\"interact\"", text);
            Assert.Contains("\"F11\"", text);

            File.WriteAllText(data.SettingsFile, """{ "input": { "interact": [ "Q", "NoSuchKey" ] } }""");
            using var game = HeadlessGame.Create(Game.Definition, data: data);
            // The unknown key costs one error line, while Q beside it still binds.
            Assert.Single(game.Log.ErrorLines, l => l.Contains("NoSuchKey"));
            game.Devices!.SetKey(Key.Q, true);
            game.Step();
            Assert.True(game.World.ButtonWentDown(InputBindings.Buttons.Interact));
            game.Devices.SetKey(Key.Q, false);
            game.Devices.SetKey(Key.E, true);
            // E, the key named in the door's prompt, must now do nothing: the file's list replaces
            // the default.
            game.Step(2);
            Assert.False(game.World.Input().GetButton(InputBindings.Buttons.Interact));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
