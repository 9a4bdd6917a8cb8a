/*
 * Plays a level through LevelFixture and checks how its start, tasks, car and two endings change
 * the HUD, the sounds, the events and the stored progress. Most tests skip the opening, act by
 * picking up, teleporting or calling GameManager directly, and then let the fixture's time pass
 * with Run (seconds) or Step (frames). The waits are chosen to fall just before or after a moment
 * in a sequence, so changing a delay in the game means changing them here. A level ends once:
 * whichever ending comes first decides the panel and the event.
 */
using System.Numerics;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Ui;

namespace Heist.Tests.Flow;

public class GameManagerTests
{
    [Fact]
    public void The_level_starts_with_its_music_and_a_started_event_for_the_selected_level()
    {
        using var f = new LevelFixture(level: 3);
        f.Step();
        // The static instance must be this scene's manager and not one left by an earlier fixture.
        Assert.Same(f.W.Find("Level")!.GetComponent<GameManager>(), GameManager.Instance);
        Assert.Equal("GamePlay", f.Played[0]);
        Assert.Equal(new[] { "Started:3" }, f.Events);
        Assert.Equal(0, f.Game.CurrentTask);
    }

    [Theory]
    [InlineData(0, 3, 3, "3/3", true, true)]
    [InlineData(0, 3, 4, "4/3", true, true)] // the completion ran once, at the third
    [InlineData(1, 3, 3, "3/3", true, false)] // trails change in the first level only
    [InlineData(0, 3, 2, "2/3", false, false)]
    [InlineData(0, 0, 2, "2/0", false, false)] // with no tasks the completion never runs
    public void Picking_up_counts_and_the_last_task_opens_the_closing_area(int level, int total, int picks, string counter, bool complete, bool trailsSwapped)
    {
        using var f = new LevelFixture(level: level, totalTask: total);
        f.SkipOpening();
        // The total is set apart from the number of bags, so picks can go past it: four picks with
        // a total of three show 4/3.
        for (int i = 1; i <= picks; i++) f.PickUp("Items/Bag" + i);
        Assert.Equal(counter, f.Ui.ObjectiveText!.text);
        Assert.Equal(picks, f.Played.Count(s => s == "PickUp"));
        Assert.Equal(complete, f.W.Find("PawnArea")!.ActiveSelf);
        Assert.Equal(complete ? "Go to the pawn shop" : "Find the three bags", f.Ui.ObjectiveBoxText!.text);
        // The two trails are opposites: one shows exactly when the other is hidden.
        Assert.Equal(trailsSwapped, f.W.Find("Trails/PawnShop")!.ActiveSelf);
        Assert.Equal(!trailsSwapped, f.W.Find("Trails/House")!.ActiveSelf);
    }

    [Fact]
    public void The_closing_volume_plays_the_final_sequence_then_wins_once_even_when_entered_twice()
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        for (int i = 1; i <= 3; i++) f.PickUp("Items/Bag" + i);
        var area = f.W.Find("PawnArea")!.Transform;
        f.Teleport(area.Position);
        // Noted so that later waits can be measured from the first entry.
        float entered = f.Time;
        Assert.False(f.Level.starttime);
        Assert.False(f.Ui.PlayerBtns!.ActiveSelf);
        Assert.True(f.W.Find("FinalTimeLine")!.ActiveSelf);

        f.Teleport(area.Position + new Vector3(6f, 0f, 0f)); // out and in again: a second final sequence
        f.Teleport(area.Position);
        // The two teleports may have used time of their own, so it is taken off: the checks below
        // fall 2.1 seconds after the first entry however long the moves took.
        f.Run(2.1f - (f.Time - entered));
        Assert.False(f.Avatar.Enabled);
        Assert.Equal(180f, f.Player.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(area.Position.X, f.Player.Transform.Position.X, 0.01f);

        // This makes 15.7 seconds since entry: the completion is reported and the map is down, but
        // the panel is not up until the next half second has passed.
        f.Run(13.6f);
        Assert.Equal(new[] { "Started:1", "Completed:1" }, f.Events);
        Assert.False(f.Ui.MiniMap!.ActiveSelf);
        Assert.False(f.Ui.WinPanel!.ActiveSelf);
        f.Run(0.5f);
        Assert.True(f.Ui.WinPanel.ActiveSelf);
        // Long enough for the second sequence, begun just after the first, to reach its own end; a
        // second win would show as another event or sound.
        f.Run(5f);
        Assert.Equal(new[] { "Started:1", "Completed:1" }, f.Events);
        Assert.Single(f.Played, s => s == "LevelSuccessSound");
        Assert.Equal(0, f.W.Store.GetInt("uLevels0", 0)); // level 1 is not the furthest unlocked (0)
        Assert.Empty(f.Log.ErrorLines);
    }

    /// <summary>
    /// Winning level 0 with 0 stored gives 1, but with 2 stored it leaves 2, so replaying an early
    /// level neither lowers nor raises the progress.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(4, 4, 5)]
    [InlineData(0, 2, 2)]
    public void Winning_unlocks_the_next_level_only_from_the_furthest(int level, int stored, int after)
    {
        using var f = new LevelFixture(level: level);
        f.W.Store.SetInt("uLevels0", stored);
        f.Step();
        // No step follows, so the unlock has to be stored in the part of the sequence that runs
        // before its first wait.
        f.Game.StartSequence(f.Game.WinCo());
        Assert.Equal(after, f.W.Store.GetInt("uLevels0", 0));
    }

    [Fact]
    public void Caught_by_the_camera_the_alarm_sounds_and_two_seconds_later_the_level_fails()
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        f.Teleport(LevelFixture.CameraSpot);
        // Gives the camera up to a second to notice the player; the alarm is then the latest sound
        // and the level is not yet lost.
        f.Run(1f);
        Assert.Equal("SecuirtyAlarm", f.Played[^1]);
        float alarm = f.Time;
        Assert.DoesNotContain("Failed:1", f.Events);
        f.Run(2.1f);
        Assert.Contains("Failed:1", f.Events);
        Assert.Equal(new[] { "SecuirtyAlarm" }, f.Stopped);
        Assert.Equal("LevelFailedSound", f.Played[^1]);
        Assert.False(f.Ui.PlayerBtns!.ActiveSelf);
        Assert.False(f.Ui.MiniMap!.ActiveSelf);
        // The failure is reported first and its panel comes about a second later, so the two are
        // checked apart.
        f.Run(1.1f);
        Assert.True(f.Ui.FailedPanel!.ActiveSelf);
        Assert.True(f.Time - alarm < 4.5f);

        // Out of the view angle but still watched: the level has ended, so no second alarm rings over the panel.
        f.Teleport(new Vector3(48f, 0.1f, 3f));
        // Four seconds is more than the alarm needed to fail the level the first time, so a second
        // one would have shown up in both lists.
        f.Run(4f);
        Assert.Single(f.Played, s => s == "SecuirtyAlarm");
        Assert.Single(f.Events, e => e == "Failed:1");
    }

    [Theory]
    [InlineData(true)] // the closing began, then the camera or the clock would lose the level
    [InlineData(false)] // lost, then the closing area is entered
    public void The_first_end_of_a_level_stands(bool closingFirst)
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        for (int i = 1; i <= 3; i++) f.PickUp("Items/Bag" + i);
        if (closingFirst) f.Avatar.StartSequence(f.Game.FinalTimeLineCo());
        // LoseLevel tells whether the loss was accepted: false once the closing has begun, true
        // when nothing has ended the level yet.
        Assert.Equal(!closingFirst, f.Game.LoseLevel(LevelManager.OutOfTime, f.Level));
        if (!closingFirst) f.Avatar.StartSequence(f.Game.FinalTimeLineCo());
        // Covers the closing sequence up to its win panel, and by far the shorter way to the
        // failed panel, so the losing side has had its chance to appear.
        f.Run(16f);
        Assert.Equal(!closingFirst, f.Ui.FailedPanel!.ActiveSelf);
        Assert.Equal(closingFirst, f.Ui.WinPanel!.ActiveSelf);
        Assert.Equal(new[] { "Started:1", closingFirst ? "Completed:1" : "Failed:1" }, f.Events);
        Assert.Equal(closingFirst ? GameManager.Ending.Won : GameManager.Ending.Lost, f.Game.End);
        // The closing timeline is active only if the closing came first; a closing asked for after
        // a loss must not even start it.
        Assert.Equal(!closingFirst, !f.W.Find("FinalTimeLine")!.ActiveSelf);
    }

    [Fact]
    public void The_car_volume_offers_the_car_and_getting_in_and_out_switches_controls_cameras_and_minimap()
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        var map = f.Ui.MiniMap!.GetComponent<MiniMap>()!;
        var carCamera = f.Game.CarCamera!;
        // Puts the player beside the car, inside the volume that offers it.
        f.Teleport(f.Car.Transform.Position + new Vector3(2.2f, -0.45f, 0f));
        Assert.True(f.Ui.EnterCarBtn!.ActiveSelf);
        Assert.Same(f.Car, f.Ui.CurrentCar);

        f.Game.EnterCar();
        Assert.False(f.Ui.PlayerBtns!.ActiveSelf);
        Assert.True(f.Ui.CarUi!.ActiveSelf);
        Assert.False(f.Ui.PauseBtnPlayer!.ActiveSelf);
        Assert.False(f.Player.ActiveSelf);
        Assert.False(f.Game.PlayerCamera!.ActiveSelf);
        Assert.True(carCamera.ActiveSelf);
        Assert.Same(f.Car.Transform, map.target);
        Assert.Same(f.Car, carCamera.GetComponent<CarCamera>()!.target);
        Assert.False(f.Ui.EnterCarBtn.ActiveSelf);
        // The camera brain needs frames to take up the newly active camera; the switches above are
        // checked with no step at all.
        f.Step(2);
        Assert.Same(carCamera, f.W.Find("Main Camera")!.GetComponent<CameraBrain>()!.ActiveSource);

        f.Game.ExitCar();
        f.Step();
        Assert.True(f.Ui.PlayerBtns.ActiveSelf);
        Assert.False(f.Ui.CarUi.ActiveSelf);
        Assert.True(f.Ui.PauseBtnPlayer.ActiveSelf);
        Assert.True(f.Player.ActiveSelf);
        Assert.True(f.Game.PlayerCamera.ActiveSelf);
        Assert.False(carCamera.ActiveSelf);
        Assert.Same(f.Game.PlayerCamera.Transform, map.target);
        var exit = f.W.Find("Car/Exit")!.Transform;
        Assert.Equal(exit.Position.X, f.Player.Transform.Position.X, 0.05f);
        Assert.Equal(exit.Position.Z, f.Player.Transform.Position.Z, 0.05f);
        Assert.False(f.Ui.EnterCarBtn.ActiveSelf, "hidden beside the car until the volume is entered again");
        // Only the button is hidden on leaving; the car stays the current one.
        Assert.Same(f.Car, f.Ui.CurrentCar);
    }

    [Fact]
    public void Paused_and_resumed_in_the_fail_delay_the_map_stays_down_for_the_panel()
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        f.Game.LoseLevel(LevelManager.OutOfTime, f.Level);
        // Pauses 0.3 seconds into the delay of about a second before the panel, when the map is
        // already hidden and a resume might bring it back.
        f.Run(0.3f);
        f.Ui.Pause();
        f.Step(5);
        f.Ui.Resume();
        Assert.False(f.Ui.MiniMap!.ActiveSelf);
        f.Run(1f);
        Assert.True(f.Ui.FailedPanel!.ActiveSelf);
        Assert.False(f.Ui.MiniMap.ActiveSelf);
    }

    [Fact]
    public void Failing_while_driving_keeps_the_driving_controls_but_the_car_cannot_be_left()
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        f.Teleport(f.Car.Transform.Position + new Vector3(2.2f, -0.45f, 0f));
        f.Game.EnterCar();
        Assert.True(f.Ui.CarUi!.ActiveSelf);
        // The loss comes while the player object is inactive in the car, and the panel must still
        // appear.
        f.Game.LoseLevel(LevelManager.OutOfTime, f.Level);
        f.Game.ExitCar(); // in the fail sequence's second: the level is over
        f.Run(1.1f);
        Assert.True(f.Ui.FailedPanel!.ActiveSelf);
        Assert.True(f.Ui.CarUi.ActiveSelf);
        Assert.False(f.Ui.PlayerBtns!.ActiveSelf);
        Assert.False(f.Player.ActiveSelf);
        // Time keeps its normal rate behind the failed panel.
        Assert.Equal(1f, f.W.Time.TimeScale);
    }
}
