/*
 * Plays the test level without the bot, by placing the player and pressing keys, to each of its
 * endings: three bags and the closing volume, the countdown running out, and being caught by the
 * camera. The constructor loads the level, and RunOpening must come first in a test, since play
 * starts only once the opening has ended. The tests then read the interface, the analytics events,
 * the log and the recorded sounds.
 */
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Sandbox;

/// <summary>The test level played headless from its first frame to the win or the fail panel.</summary>
public sealed class TestLevelTests : IDisposable
{
    private readonly GameWorld _g = GameWorld.Sandbox();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for it, so no test sees another's bags
    /// or timer.
    /// </summary>
    public TestLevelTests()
    {
        Assert.True(_g.World.LoadNow(BuildList.IndexOf("TestLevel.json")));
        _g.Game.Step();
    }

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private UiManager Ui => UiManager.Instance!;
    private SceneObject Player => W.Find("Player")!;
    private List<string> Events => W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}").ToList();

    /// <summary>
    /// Pins the end of the opening between 28 and 28.3 s: the countdown and the player's buttons
    /// are off before it and on after it. The timer reads 01:29 as soon as a fraction of its 90 s
    /// has gone.
    /// </summary>
    private void RunOpening()
    {
        _g.Game.RunSeconds(28f);
        Assert.False(LevelManager.Instance!.starttime);
        Assert.False(Ui.PlayerBtns!.ActiveSelf);
        _g.Game.RunSeconds(0.3f);
        Assert.True(LevelManager.Instance!.starttime);
        Assert.True(Ui.PlayerBtns.ActiveSelf);
        Assert.Equal("Take the three bags from the house", Ui.ObjectiveBoxText!.text);
        Assert.Equal("01:29", Ui.timerText!.text);
    }

    /// <summary>Stands the player before a bag, facing it, and presses the interact key for a frame.</summary>
    private void TakeBag(Vector3 standAt, float heading)
    {
        Player.Transform.SetPositionAndRotation(standAt, Platform.Core.MathUtil.FromEulerDegrees(0f, heading, 0f));
        W.Find("PlayerCamera")!.GetComponent<AvatarCamera>()!.SnapBehindTarget();
        // The probe that finds the bag looks out from the freshly placed player, so it gets some
        // frames to settle on it before the button and prompt are read.
        _g.Game.Step(10);
        Assert.True(W.Find("HUD/Hud/PlayerBtns/Interact")!.GetComponent<Platform.Ui.Image>()!.Enabled, "the probe rests on the bag");
        Assert.Contains("Take the bag", _g.Game.Drawn!.TextStrings());
        _g.Game.Devices!.SetKey(Key.E, true);
        _g.Game.Step();
        _g.Game.Devices.SetKey(Key.E, false);
        _g.Game.Step();
    }

    [Fact]
    public void Opening_countdown_three_bags_the_closing_volume_and_the_win_panel()
    {
        RunOpening();
        // Heading 0 faces +z and -90 faces -x, so each spot stands just short of its bag, looking
        // at it.
        TakeBag(new Vector3(-8f, 0.1f, -1.6f), 0f);
        Assert.Equal("1/3", Ui.ObjectiveText!.text);
        TakeBag(new Vector3(-11.2f, 0.1f, -4.5f), -90f);
        TakeBag(new Vector3(-4f, 0.1f, 3.6f), 0f);
        Assert.Equal("3/3", Ui.ObjectiveText.text);
        Assert.All(new[] { "Items/Bag1", "Items/Bag2", "Items/Bag3" }, b => Assert.False(W.Find(b)!.ActiveSelf));
        Assert.True(W.Find("PawnArea")!.ActiveSelf);
        Assert.Equal("Take the loot to Vera's pawn shop across the street", Ui.ObjectiveBoxText!.text);

        // Put straight into the closing volume; the walk there is not what is tested. Entering it
        // stops the countdown and starts the closing timeline, and the win panel is looked for
        // 16.2 s later.
        Player.Transform.Position = new Vector3(16.5f, 0.1f, 0f);
        _g.Game.Step(5);
        Assert.False(LevelManager.Instance!.starttime);
        Assert.True(W.Find("FinalTimeLine")!.ActiveSelf);
        _g.Game.RunSeconds(16.2f);
        Assert.True(Ui.WinPanel!.ActiveSelf);
        Assert.False(Ui.FailedPanel!.ActiveSelf);
        Assert.Equal(new[] { "Started:0", "Completed:0" }, Events);
        Assert.Equal(1, W.Store.GetInt("uLevels0", 0));
        Assert.Contains("NEXT LEVEL", _g.Game.Drawn!.TextStrings());
        Assert.Equal(3, _g.Played.Count(s => s == "PickUp"));
        Assert.Contains("LevelSuccessSound", _g.Played);
        Assert.Empty(_g.Game.Log.ErrorLines);
    }

    [Fact]
    public void Running_out_of_time_shows_the_fail_panel()
    {
        RunOpening();
        // A little more than the 90 s countdown, which leaves time for the panel to come up. The
        // message is counted to show that running out is reported once.
        _g.Game.RunSeconds(91.5f);
        Assert.Equal(1, _g.Game.Log.InfoLines.Count(l => l == "Time's up!"));
        Assert.True(Ui.FailedPanel!.ActiveSelf);
        Assert.Equal(new[] { "Started:0", "Failed:0" }, Events);
        Assert.Contains("LEVEL FAILED", _g.Game.Drawn!.TextStrings());
        Assert.False(W.Find("Player")!.GetComponent<AvatarController>()!.Enabled, "the player does not move under the panel");
        Assert.Empty(_g.Game.Log.ErrorLines);
    }

    [Fact]
    public void Caught_on_the_crossing_by_the_camera_shows_the_fail_panel_with_the_alarm_stopped()
    {
        RunOpening();
        Player.Transform.Position = new Vector3(8f, 0.1f, 1f);
        // The moment of being caught is not fixed, so frames run until the panel shows, for at
        // most 15 s.
        for (int i = 0; i < 60 * 15 && !Ui.FailedPanel!.ActiveSelf; i++) _g.Game.Step();
        Assert.True(Ui.FailedPanel!.ActiveSelf);
        Assert.Equal(new[] { "Started:0", "Failed:0" }, Events);
        var alarm = _g.Audio.Commands.Where(c => c.ClipName == "SecuirtyAlarm").Select(c => c.What).ToList();
        // The first two alarm commands must be a start and then a stop, so the alarm does not ring
        // on under the panel.
        Assert.Equal(new[] { AudioCommand.Kind.Play, AudioCommand.Kind.Stop }, alarm.Take(2));
        Assert.Contains("LevelFailedSound", _g.Played);
        Assert.Empty(_g.Game.Log.ErrorLines);
    }
}
