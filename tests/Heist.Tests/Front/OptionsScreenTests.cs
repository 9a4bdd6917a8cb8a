/*
 * Works the options screen through key presses and checks the outcome in the settings file, the
 * loaded settings and the screen. Menu wraps a game world opened on the main menu, with helpers
 * that press a key or tab to a control by name. The long test opens two such worlds in turn on one
 * data folder, so the second can know the changes only from the file. The other tests cover the
 * display controls, the way back to a pause panel, and the subtitles.
 */
using Heist.Platform.Audio;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Tests.Front;

/// <summary>The options screen from the main menu, worked by keys alone, against a settings file on disk.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets an empty folder
    /// and no settings leak between them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Menu : IDisposable
    {
        public Menu(DataFolder data)
        {
            W = new GameWorld(data);
            Assert.True(W.World.LoadNow(BuildList.IndexOf("MainMenu.json")));
            W.Game.Step(3);
        }

        public GameWorld W { get; }
        public UiSystem Ui => W.World.GetSystem<UiSystem>()!;
        public OptionsScreen Options => W.World.Find("Options")!.GetComponent<OptionsScreen>()!;
        public string? Focused => Ui.Focused?.SceneObject.Name;

        /// <summary>
        /// Holds the key for one frame and releases it for another, so that pressing the same key
        /// again counts as a new press.
        /// </summary>
        public void Press(Key key)
        {
            W.Game.Devices!.SetKey(key, true);
            W.Game.Step();
            W.Game.Devices.SetKey(key, false);
            W.Game.Step();
        }

        /// <summary>Tabs to the control of that name (the keyboard's way round a screen), then checks it is there.</summary>
        public void TabTo(string name)
        {
            // Stops after 80 presses, so a control that cannot be reached fails the check below
            // instead of looping forever. If the focus is already there, nothing is pressed.
            for (int i = 0; i < 80 && Focused != name; i++) Press(Key.Tab);
            Assert.Equal(name, Focused);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void By_keys_alone_a_volume_a_rebinding_with_its_clash_and_invert_Y_are_written_read_back_and_reset()
    {
        var data = new DataFolder(_dir);
        // The block closes the first world before the second opens, so the two never share the
        // folder.
        using (var m = new Menu(data))
        {
            m.TabTo("Options");
            m.Press(Key.Enter);
            Assert.True(m.Options.IsOpen);

            m.TabTo("Music");
            // Read before the slider moves, because the expected value is relative to it: two
            // presses to the right add 0.1 in all, so a volume of 0.5 must be written as 0.6.
            float music = ((AudioSettings)m.W.World.Settings.Loaded(AudioSystem.SectionName)!).musicVolume;
            m.Press(Key.Right);
            m.Press(Key.Right);
            Assert.Equal("Music", m.Focused); // Left and Right work the slider, the focus stays
            m.TabTo("InvertY");
            m.Press(Key.Enter);

            m.TabTo("Controls");
            m.Press(Key.Enter);
            // Drop takes F2 first, so that Interact's F2 is a clash.
            m.TabTo("Drop.Keys");
            m.Press(Key.Enter);
            Assert.StartsWith("Press the key for Drop", m.Options.Message, StringComparison.Ordinal);
            m.Press(Key.F2);
            m.TabTo("Interact.Keys");
            m.Press(Key.Enter);
            m.Press(Key.F2);
            // The clash ends in a swap, so neither action is left without a key: Drop had taken
            // F2, Interact now takes it, and Drop receives the E that Interact gives up.
            Assert.Equal("F2 was Drop's key: it is Interact's now, and Drop has E.", m.Options.Message);
            Assert.Equal("Interact.Keys", m.Focused); // the Enter and F2 of the rebinding moved nothing

            // Read while the screen is still open, so the changes must be on disk by now without
            // waiting for it to close.
            var text = File.ReadAllText(data.SettingsFile);
            Assert.Contains("\"interact\": [\"F2\"]", text);
            Assert.Contains("\"drop\": [\"E\"]", text);
            Assert.Contains("\"invertLookY\": true", text);
            Assert.Contains(FormattableString.Invariant($"\"musicVolume\": {music + 0.1f:0.##}"), text);

            m.Press(Key.Escape);
            Assert.False(m.Options.IsOpen);
        }

        using (var again = new Menu(data))
        {
            // This object is kept and checked again after the reset, which therefore has to change
            // the bindings in place rather than put a new object in their stead.
            var input = (InputBindings)again.W.World.Settings.Loaded("input")!;
            Assert.Equal(new[] { "F2" }, input.interact);
            Assert.Equal(new[] { "E" }, input.drop);
            Assert.True(input.invertLookY);
            Assert.Empty(again.W.World.Log.ErrorLines);
            // The new key works the game's button at once.
            again.W.Game.Devices!.SetKey(Key.F2, true);
            again.W.Game.Step();
            Assert.True(again.W.World.ButtonWentDown(InputBindings.Buttons.Interact));
            again.W.Game.Devices.SetKey(Key.F2, false);

            again.Options.Open();
            again.Options.ShowControls();
            again.TabTo("Reset");
            again.Press(Key.Enter);
            Assert.Equal(new InputBindings().interact, input.interact);
            Assert.Equal(new InputBindings().drop, input.drop);
            Assert.True(input.invertLookY); // a reset is of keys and buttons only
        }
        // Read after the world has closed; it shows that the reset reached the disk as well as the
        // loaded bindings.
        Assert.Contains("\"interact\": [\"E\"]", File.ReadAllText(data.SettingsFile));
    }

    [Fact]
    public void A_display_change_reaches_the_screen_and_the_window_sizes_fit_the_monitor()
    {
        using var m = new Menu(new DataFolder(_dir));
        var screen = m.W.World.GetSystem<Screen>()!;
        m.Options.Open();
        // Focuses the control directly, as finding it by Tab is not the point here. Each Enter
        // toggles it, so the second press returns to a window before the sizes are tried.
        m.Ui.Focus(m.W.World.Find("Options/Card/GeneralPage/Fullscreen")!.GetComponent<Button>());
        m.Press(Key.Enter);
        Assert.True(screen.Fullscreen);
        m.Press(Key.Enter);
        Assert.False(screen.Fullscreen);

        var size = m.W.World.Find("Options/Card/GeneralPage/WindowSize")!.GetComponent<OptionChoice>()!;
        m.Ui.Focus(size.GetComponent<Button>());
        // Ten presses are enough to reach the largest size from wherever the choice starts. The
        // two frames after them let the new size reach the screen, and one press to the left then
        // gives the next smaller size.
        for (int i = 0; i < 10; i++) m.Press(Key.Right);
        m.W.Game.Step(2);
        Assert.Equal((1920, 1080), (screen.Width, screen.Height)); // the headless monitor's is the largest offered
        m.Press(Key.Left);
        m.W.Game.Step(2);
        Assert.Equal((1600, 900), (screen.Width, screen.Height));
    }

    [Theory]
    [InlineData("PausePanel")]
    [InlineData("PausePanelCar")]
    public void From_either_pause_panel_the_options_open_over_it_and_Esc_goes_back_to_it(string panel)
    {
        using var g = new GameWorld();
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.Game.RunSeconds(0.5f);
        var ui = UiManager.Instance!;
        // Calls the handler directly, so the car's panel can be tested without first getting the
        // player into the car.
        if (panel == "PausePanel") ui.Pause(); else ui.PauseCar();
        g.Game.Step(2);
        g.World.Find($"HUD/Panels/{panel}/Card/Options")!.GetComponent<Button>()!.Click();
        g.Game.Step(2);
        var options = g.World.Find("HUD/Options")!.GetComponent<OptionsScreen>()!;
        Assert.True(options.IsOpen);
        // With the options on top, the UiManager must still report a panel as shown.
        Assert.True(ui.PanelShown);

        g.Game.Devices!.SetKey(Key.Escape, true);
        g.Game.Step();
        g.Game.Devices.SetKey(Key.Escape, false);
        g.Game.Step(2);
        Assert.False(options.IsOpen);
        Assert.True(g.World.Find($"HUD/Panels/{panel}")!.ActiveSelf); // the same Esc does not also resume
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.DoesNotContain(g.World.Log.ErrorLines, l => l.Contains("handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Subtitles_off_the_dialogue_box_draws_nothing_and_the_lines_still_play()
    {
        using var g = new GameWorld();
        ((DisplaySettings)g.World.Settings.Loaded(DisplaySettings.SectionName)!).subtitles = false;
        // The setting is changed before the level loads, so the first dialogue line already plays
        // without its subtitle.
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.Game.RunSeconds(1f);
        var box = g.World.Find("HUD/Hud/DialougeBox")!;
        // The box stays active and only its alpha goes to 0, so the lines are heard while nothing
        // is drawn.
        Assert.True(box.ActiveSelf);
        Assert.Equal(0f, box.GetComponent<CanvasGroup>()!.alpha);
        Assert.Contains("Level1Dialouge1", g.Played);

        ((DisplaySettings)g.World.Settings.Loaded(DisplaySettings.SectionName)!).subtitles = true;
        // Turning subtitles back on must show the box within two frames, without loading the level
        // again.
        g.Game.Step(2);
        Assert.Equal(1f, box.GetComponent<CanvasGroup>()!.alpha);
    }
}
