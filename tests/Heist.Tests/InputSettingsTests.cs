/*
 * Checks the settings file's input section in both directions: starting a headless game over an
 * empty data folder writes the bindings, and a second game over the same folder reads them back
 * after an edit. The temporary folder is deleted whether or not the checks pass.
 */
using Heist.Platform.Hosting;
using Heist.Platform.Input;

namespace Heist.Tests;

public sealed class InputSettingsTests
{
    [Fact]
    public void The_input_section_is_written_for_the_player_and_a_rebinding_takes_effect()
    {
        var dir = Directory.CreateTempSubdirectory("heist-input-").FullName;
        try
        {
            var data = new DataFolder(dir);
            using (var first = HeadlessGame.Create(Game.Definition, data: data)) { }
            var text = File.ReadAllText(data.SettingsFile);
            Assert.Contains("\"interact\"", text);
            Assert.Contains("\"F11\"", text);

            File.WriteAllText(data.SettingsFile, """{ "input": { "interact": [ "Q", "NoSuchKey" ] } }""");
            using var game = HeadlessGame.Create(Game.Definition, data: data);
            Assert.Single(game.Log.ErrorLines, l => l.Contains("NoSuchKey"));
            game.Devices!.SetKey(Key.Q, true);
            game.Step();
            Assert.True(game.World.ButtonWentDown(InputBindings.Buttons.Interact));
            game.Devices.SetKey(Key.Q, false);
            game.Devices.SetKey(Key.E, true);
            // Q is let go as E goes down, so a button still held after these frames would have to
            // come from E, which the edited list leaves out.
            game.Step(2);
            Assert.False(game.World.Input().GetButton(InputBindings.Buttons.Interact));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
