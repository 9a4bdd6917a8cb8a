/*
 * Loads the full test level into a sandbox world and drives it with simulated keys and mouse
 * clicks, checking which panels show, whether the player and car respond, and the time scale. Each
 * test calls Start first, because the screen, the managers and the player are looked up in the
 * loaded scene. RunToHandOver then plays out the opening, which holds the controls until it ends.
 * xUnit builds a new instance of the class for each test, so tests do not share a GameWorld, and
 * Dispose releases it afterwards.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Ui;

namespace Heist.Tests.Flow;

/// <summary>The in-game screen template as the test level uses it: keys, the player held under panels, the panels' buttons.</summary>
public sealed class InGameScreenTests : IDisposable
{
    private readonly GameWorld _g = GameWorld.Sandbox();

    // Advertising is switched off, so no full-screen ad takes the keys and clicks meant for the screen.
    private void Start(int level)
    {
        _g.World.Store.SetInt(SavedProgress.AdsRemovedKey, 1);
        // The choice of level is static and is set before the load, so the level's components find
        // it when they start. The single step at the end gives them a first frame before a test
        // looks at them.
        AppController.SelectedLevel = level;
        Assert.True(_g.World.LoadNow(BuildList.IndexOf("TestLevel.json")));
        _g.Game.Step();
    }

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private UiManager Ui => UiManager.Instance!;
    private AvatarController Avatar => W.Find("Player")!.GetComponent<AvatarController>()!;

    [Fact]
    public void The_dialogue_box_names_who_speaks_each_line_and_the_player_is_held_until_the_opening_ends()
    {
        Start(0);
        _g.Game.RunSeconds(0.5f);
        var speaker = W.Find("HUD/Hud/DialougeBox/Speaker")!.GetComponent<TextLabel>()!;
        Assert.Equal("Vera", speaker.text);
        Assert.False(Avatar.Enabled);
        // W goes down during the opening and is not released, so the same key press shows first
        // that the player is held and later that he walks.
        _g.Game.Devices!.SetKey(Key.W, true);
        _g.Game.RunSeconds(5f);
        Assert.Equal("Nick", speaker.text); // the second line is his
        var spawn = W.Find("PlayerSpawnPoint")!.Transform.Position;
        Assert.True(Vector3.Distance(spawn, W.Find("Player")!.Transform.Position) < 0.2f, "held in the opening");
        // Plays the rest of the opening; the second after it gives the held key time to carry the
        // player more than 1 unit from the spawn point.
        _g.RunToHandOver();
        _g.Game.RunSeconds(1f);
        Assert.True(Avatar.Enabled);
        Assert.True(Vector3.Distance(spawn, W.Find("Player")!.Transform.Position) > 1f, "walks once the controls are back");
    }

    [Fact]
    public void Escape_pauses_and_resumes_walking_and_driving_with_their_own_panels()
    {
        Start(1);
        _g.RunToHandOver();
        _g.Tap(Key.Escape);
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, W.Time.TimeScale);
        _g.Tap(Key.F); // nothing under a panel is pressed
        Assert.False(Ui.CarUi!.ActiveSelf);
        _g.Tap(Key.Escape);
        Assert.False(Ui.PausePanel.ActiveSelf);
        Assert.True(Ui.MiniMap!.ActiveSelf);
        Assert.Equal(1f, W.Time.TimeScale);

        // Puts the player beside the car, 2.2 units along negative X and 0.45 below its origin.
        // The five frames let the game notice him there before the enter button is expected.
        W.Find("Player")!.Transform.Position = W.Find("Car")!.Transform.Position + new Vector3(-2.2f, -0.45f, 0f);
        _g.Game.Step(5);
        Assert.True(Ui.EnterCarBtn!.ActiveSelf);
        _g.Tap(Key.F);
        Assert.True(Ui.CarUi.ActiveSelf);
        // The same key now has to open the car's pause panel, because the screen chooses the panel
        // by whether the player is driving.
        _g.Tap(Key.Escape);
        Assert.True(Ui.PausePanelCar!.ActiveSelf);
        Assert.False(Ui.PausePanel.ActiveSelf);
        _g.Tap(Key.Escape);
        Assert.False(Ui.PausePanelCar.ActiveSelf);
        Assert.Equal(1f, W.Time.TimeScale);
        // F works as a toggle: pressed while driving it puts the player back on foot, so his
        // object and buttons must be active again.
        _g.Tap(Key.F);
        Assert.True(Ui.PlayerBtns!.ActiveSelf);
        Assert.True(W.Find("Player")!.ActiveSelf);
    }

    [Fact]
    public void Under_the_fail_panel_keys_do_nothing_and_the_car_stops_taking_the_throttle()
    {
        Start(1);
        _g.RunToHandOver();
        W.Find("Player")!.Transform.Position = W.Find("Car")!.Transform.Position + new Vector3(-2.2f, -0.45f, 0f);
        _g.Game.Step(5);
        GameManager.Instance!.EnterCar();
        GameManager.Instance.LoseLevel(LevelManager.OutOfTime, LevelManager.Instance!);
        // The fail panel is not up at once; just over a second is run before it is expected.
        _g.Game.RunSeconds(1.1f);
        Assert.True(Ui.FailedPanel!.ActiveSelf);
        Assert.True(Ui.CarUi!.ActiveSelf);

        var car = Ui.CurrentCar!;
        _g.Game.Devices!.SetKey(Key.W, true);
        _g.Game.RunSeconds(2f);
        // The car's controls are still on screen here, so the throttle has to be cut off at the
        // car itself. Two seconds of W would otherwise leave it moving well above 0.1.
        Assert.False(car.IsDriven);
        Assert.True(car.Body.Velocity.Length() < 0.1f);
        _g.Tap(Key.Escape);
        Assert.False(Ui.PausePanelCar!.ActiveSelf);
        Assert.Equal(1f, W.Time.TimeScale);
    }

    /// <summary>
    /// Level indexes count from 0, so 4 is the fifth and last. Index 3 must show Next and hide
    /// Finished, index 4 the reverse, and both must offer Home.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_win_panel_offers_the_next_level_except_after_the_last(int level, bool next)
    {
        Start(level);
        _g.RunToHandOver();
        // Starts the win sequence directly, so no tasks have to be completed first.
        GameManager.Instance!.StartSequence(GameManager.Instance.WinCo());
        _g.Game.RunSeconds(1.1f);
        Assert.True(Ui.WinPanel!.ActiveSelf);
        Assert.Equal(next, W.Find("HUD/Panels/WinPanel/Card/Next")!.ActiveSelf);
        Assert.Equal(!next, W.Find("HUD/Panels/WinPanel/Card/Finished")!.ActiveSelf);
        Assert.True(W.Find("HUD/Panels/WinPanel/Card/Home")!.GetComponent<Button>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_click_on_the_pause_button_pauses_and_one_on_home_goes_to_the_menu_at_full_speed()
    {
        Start(1);
        _g.RunToHandOver();
        Click("HUD/Hud/PauseBtnPlayer");
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, W.Time.TimeScale);
        Click("HUD/Panels/PausePanel/Card/Home");
        // Pausing left the time scale at 0; if Home did not restore it, the menu would load with
        // game time standing still.
        Assert.Equal(1f, W.Time.TimeScale);
        Assert.Equal(UiManager.MainMenuScene, W.Scenes.ActiveScene!.BuildIndex);
    }

    // Presses and releases the mouse over the centre of a button, as a player does.
    private void Click(string path)
    {
        var rect = W.Find(path)!.GetComponent<UiRect>()!;
        // The corner plus half the size is the centre in the button's own space, wherever its
        // pivot lies: a corner at (-50, -20) with size (100, 40) gives (0, 0). TransformPoint then
        // turns that into the coordinates the pointer uses.
        var min = rect.LocalMin;
        var centre = rect.Transform.TransformPoint(new Vector3(min + rect.Size * 0.5f, 0f));
        var at = new Vector2(centre.X, centre.Y);
        _g.Game.Devices!.SetPointer(0, at, true);
        // A frame runs between press and release so that the screen sees both; set within one
        // frame, the press would be overwritten unseen.
        _g.Game.Step();
        _g.Game.Devices.SetPointer(0, at, false);
        _g.Game.Step();
    }
}
