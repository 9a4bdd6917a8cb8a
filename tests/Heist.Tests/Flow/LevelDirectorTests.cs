/*
 * Checks the level's countdown, its task counter and the third level's objective changes by
 * stepping the small LevelFixture scene. Each test builds its own fixture, and those about the
 * running clock call SkipOpening first, because time is not taken off until starttime is set.
 * Outcomes are read from the level's fields and the screen's labels, and also from the recorded
 * log lines, sounds and analytics events, which can show that something happened exactly once.
 */
namespace Heist.Tests.Flow;

public class LevelDirectorTests
{
    /// <summary>
    /// Parts are rounded down, not to the nearest: 59.5 gives 00:59. There is no hours part, so
    /// 6000 seconds is 100:00. Below zero both parts carry a sign: -61 / 60 is about -1.02 and
    /// rounds down to -2, while the remainder is -1, giving -02:-01.
    /// </summary>
    [Theory]
    [InlineData(60f, "01:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(125.9f, "02:05")]
    [InlineData(0.4f, "00:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-0.5f, "-01:-01")]
    [InlineData(-61f, "-02:-01")]
    public void FormatTime_writes_minutes_and_seconds_with_at_least_two_digits(float seconds, string text) =>
        Assert.Equal(text, LevelManager.FormatTime(seconds));

    [Fact]
    public void The_counter_shows_the_total_from_the_first_frame_and_the_countdown_waits_for_the_opening()
    {
        using var f = new LevelFixture(totalTask: 3, totalTime: 90f);
        f.Step();
        Assert.Equal("0/3", f.Ui.ObjectiveText!.text);
        Assert.Equal(90f, f.Level.currentTime);
        Assert.False(f.Level.starttime);
        // Level 0 hands over after about 28 seconds, so twenty seconds still lie inside the
        // opening and must cost nothing.
        f.Run(20f);
        Assert.Equal(90f, f.Level.currentTime);
        Assert.Equal("01:30", f.Ui.timerText!.text); // the full time, over the opening
    }

    [Fact]
    public void The_countdown_stands_still_while_game_time_is_scaled_to_zero()
    {
        using var f = new LevelFixture(level: 1);
        f.SkipOpening();
        f.Run(2.5f);
        float left = f.Level.currentTime;
        // 60 seconds less the 2.5 just run is 57.5, with a tenth either way for frame steps; the
        // label rounds that down to 57.
        Assert.InRange(left, 57.4f, 57.6f);
        Assert.Equal("00:57", f.Ui.timerText!.text);
        f.W.Time.TimeScale = 0f;
        // Frames go on running here but game time does not advance, so the value must be exactly
        // equal and not merely close.
        f.Run(10f);
        Assert.Equal(left, f.Level.currentTime);
        f.W.Time.TimeScale = 1f;
        f.Run(1f);
        Assert.InRange(f.Level.currentTime, left - 1.05f, left - 0.95f);
    }

    [Fact]
    public void The_time_out_fails_the_level_once_and_the_clock_runs_on_below_zero()
    {
        using var f = new LevelFixture(level: 1, totalTime: 3f);
        f.SkipOpening();
        // Half a second past the end leaves about -0.5, which FormatTime alone would write as
        // -01:-01. The label must therefore be held at zero separately from the field.
        f.Run(3.5f);
        Assert.Equal(1, f.Count("Time's up!"));
        Assert.True(f.Level.OneTime);
        Assert.True(f.Level.starttime, "the time-out does not stop the countdown");
        Assert.True(f.Level.currentTime < 0f);
        Assert.Equal("00:00", f.Ui.timerText!.text); // the clock runs on; its label does not go below zero
        // The clock is below zero on all of these frames, so a time-out that was not guarded would
        // log, send and play again.
        f.Run(5f);
        Assert.Equal(1, f.Count("Time's up!"));
        Assert.Equal(new[] { "Started:1", "Failed:1" }, f.Events);
        Assert.True(f.Ui.FailedPanel!.ActiveSelf);
        Assert.Equal("00:00", f.Ui.timerText.text);
        Assert.Single(f.Played, s => s == "LevelFailedSound");
    }

    [Fact]
    public void A_time_out_after_being_caught_is_still_logged_but_fails_nothing_again()
    {
        using var f = new LevelFixture(level: 1, totalTime: 4f);
        f.SkipOpening();
        // This first loss has to be accepted, hence the check on the returned value. The
        // four-second countdown then runs out within the five seconds that follow.
        Assert.True(f.Game.LoseLevel(SecurityCameraCaught.Seen, f.Level)); // caught
        f.Run(5f);
        Assert.Equal(1, f.Count("Time's up!"));
        Assert.Equal(new[] { "Started:1", "Failed:1" }, f.Events);
        Assert.Single(f.Played, s => s == "LevelFailedSound");
        Assert.Equal(SecurityCameraCaught.Seen, f.Ui.FailedReasonText!.text); // the time-out does not rewrite why
    }

    [Fact]
    public void A_countdown_of_zero_times_out_on_the_first_frame_after_the_opening()
    {
        // A scene file cannot author it (its range is above 0); set by code before the level starts, it times out.
        using var f = new LevelFixture(level: 2);
        f.W.FindComponent<LevelManager>()!.totalTime = 0f;
        f.SkipOpening();
        // SkipOpening stops on the very frame that sets starttime, before any countdown has been
        // checked; the next frame finds nothing left and times out.
        Assert.Equal(0, f.Count("Time's up!"));
        f.Step();
        Assert.Equal(1, f.Count("Time's up!"));
    }

    /// <summary>
    /// These are the nearest values on either side of the valid indexes 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_level_index_outside_the_five_levels_runs_no_opening_and_no_countdown(int level)
    {
        using var f = new LevelFixture(level: level);
        // Forty seconds is longer than the longest opening, so a hand-over or a voiced line that
        // was merely late would still be caught.
        f.Run(40f);
        Assert.False(f.Level.starttime);
        Assert.True(f.Ui.PlayerBtns!.ActiveSelf, "the controls stay as the scene has them");
        Assert.False(f.Ui.DialougeBox!.ActiveSelf);
        Assert.Equal(new[] { "GamePlay" }, f.Played);
        Assert.Equal("0/3", f.Ui.ObjectiveText!.text);
        Assert.Equal("01:00", f.Ui.timerText!.text);
    }

    [Fact]
    public void The_third_levels_first_two_pick_ups_move_its_objective_and_a_third_changes_nothing()
    {
        using var f = new LevelFixture(level: 2);
        f.SkipOpening();
        // The cutter is inactive in the scene, so finding it active after the first bag means the
        // pick-up switched it on.
        var cutter = f.Avatar.Cutter!;
        var detection = f.W.Find("SecurityCamera")!.GetComponent<Heist.Platform.Packages.SecurityCameraDetection>()!;
        Assert.Equal("Find the three bags", f.Ui.ObjectiveBoxText!.text);

        f.PickUp("Items/Bag1");
        Assert.Equal(1, f.Level.Objective);
        Assert.Equal("Cut the fence", f.Ui.ObjectiveBoxText.text);
        Assert.True(cutter.ActiveSelf);
        Assert.False(f.W.Find("Icons/First")!.ActiveSelf);
        Assert.True(f.W.Find("Icons/Second")!.ActiveSelf);
        Assert.True(detection.Enabled);

        // The second bag undoes the first one's change by hiding the cutter, and it also switches
        // the security camera's detection off.
        f.PickUp("Items/Bag2");
        Assert.Equal("Get past the camera", f.Ui.ObjectiveBoxText.text);
        Assert.False(cutter.ActiveSelf);
        Assert.False(detection.Enabled);

        // The third bag brings the count to the fixture's total of three, so the level's
        // completion text appears while the cutter, camera and icons stay as the second bag left
        // them.
        f.PickUp("Items/Bag3");
        Assert.Equal(3, f.Level.Objective);
        Assert.Equal("3/3", f.Ui.ObjectiveText!.text);
        Assert.Equal("Go to the pawn shop", f.Ui.ObjectiveBoxText.text); // the game manager's completion step, not the director's
        Assert.False(cutter.ActiveSelf);
        Assert.False(detection.Enabled);
        Assert.True(f.W.Find("Icons/Second")!.ActiveSelf);
    }
}
