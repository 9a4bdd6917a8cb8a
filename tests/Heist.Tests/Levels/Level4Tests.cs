using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Levels;

/// <summary>
/// The fourth level (index 3) played headless by the bot through the player's own controls: the padlock key, the
/// hammer behind the padlock, the boarded back door, the bed to hide in from the bedroom camera, and the loot.
/// </summary>
public sealed class Level4Tests : IDisposable
{
    private const string Root = "Levels/Level4";
    private readonly GameWorld _g = new();

    public Level4Tests() => AppController.SelectedLevel = 3;

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private SceneObject Find(string path) => W.Find($"{Root}/{path}") ?? throw new InvalidOperationException($"no {path}");
    private Door BackDoor => Find("BackDoor").GetComponent<Door>()!;
    private Inventory Hand => W.FindComponent<Inventory>()!;

    private AutoplayPilot Launch(string route)
    {
        var pilot = AutoplayPilot.Launch(W, route);
        Assert.True(W.LoadNow(Game.GameplayScene));
        return pilot;
    }

    /// <summary>Steps until the bot quits, calling <paramref name="watch"/> after every frame.</summary>
    private void RunToQuit(Action? watch = null)
    {
        _g.StepUntilQuit(60 * 240, watch);
        Assert.True(W.QuitRequested, "the bot quit");
    }

    [Fact]
    public void The_winning_route_takes_key_hammer_and_loot_hides_from_the_camera_and_wins_with_time_to_spare()
    {
        W.Store.SetInt("uLevels0", 3); // the first three levels won before
        var pilot = Launch("win");
        bool hidCrouched = false, hammerAtTheBoards = false, seenInBed = false;
        var objectives = new List<string>();
        var goals = new List<string>();
        RunToQuit(() =>
        {
            if (!LevelManager.Instance!.starttime) return;
            var text = UiManager.Instance!.ObjectiveBoxText!.text;
            if (objectives.LastOrDefault() != text) objectives.Add(text);
            var marker = W.Find("HUD/Guide/Marker")!;
            var goal = marker.ActiveSelf ? marker.GetComponent<WayPoint>()!.target?.SceneObject.Name : null;
            if (goal != null && goals.LastOrDefault() != goal) goals.Add(goal);
            var hiding = W.FindComponent<HidingControls>();
            if (hiding?.HiddenIn != null)
            {
                hidCrouched |= W.Find("Player/Figure")!.GetComponent<CharacterFigure>()!.IsCrouching;
                seenInBed |= Find("BedroomCamera").GetComponent<Platform.Packages.SecurityCameraDetection>()!.Sees;
            }
            if (BackDoor.locksCount == 1) hammerAtTheBoards |= Hand.CurrentItemID == 2;
        });

        Assert.Equal(0, W.ExitCode);
        var summary = Assert.Single(pilot.Summaries);
        var m = System.Text.RegularExpressions.Regex.Match(summary, @"^Autoplay: level 4 \(index 3\), route ""win"": won, .* (\d+\.\d) s left$");
        Assert.True(m.Success, summary);
        float left = float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(left >= 0.2f * LevelManager.Instance!.totalTime, $"won with {left} s left");
        Assert.Equal(new[] { "Started:3", "Completed:3" }, W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}"));
        Assert.Equal(4, W.Store.GetInt("uLevels0", 0));

        // The key went into the padlock and stayed there; the padlock and both boards fell and sounded as they landed.
        Assert.Null(W.Find($"{Root}/Key"));
        var padlock = Find("ShedPadlock");
        Assert.True(padlock.GetComponent<Lock>()!.isOpen);
        Assert.InRange(padlock.Transform.Position.Y, -0.1f, 0.4f);
        Assert.True(hammerAtTheBoards, "the hammer was in hand at the boards");
        Assert.Contains("Clink", _g.Played);
        Assert.True(_g.Played.Count(p => p == "BoardFall") >= 2, "each board sounded as it landed");
        Assert.Equal(0, BackDoor.locksCount);
        Assert.NotEqual(0, BackDoor.state);

        // Under the covers, crouched, while the camera swept over the bed; never seen there, never caught.
        Assert.True(hidCrouched, "the figure crouched while hidden");
        Assert.False(seenInBed, "the camera saw the player in the bed");
        Assert.False(W.Find("Player/Figure")!.GetComponent<CharacterFigure>()!.IsCrouching, "standing again after leaving the bed");
        Assert.DoesNotContain("SecuirtyAlarm", _g.Played);
        Assert.Equal(3, GameManager.Instance!.CurrentTask);

        // Each step said what to do next, with the marker on where to do it.
        Assert.Equal(new[]
        {
            "Get the padlock key from the garage: its side door is off the passage",
            "Unlock the padlock on the shed in the back yard",
            "Take the hammer from the shed and knock the boards off the back door",
            "Take the cash tin in the bedroom; hide in the bed when the camera turns",
            "Take the laptop from the living room",
            "Take the silver jug from the kitchen",
            "Take the loot to Vera's pawn shop across the street",
        }, objectives);
        Assert.Equal(new[] { "Key", "ShedPadlock", "BoardLow", "BoardHigh", "CashTin", "Laptop", "SilverJug", "Goal" }, goals);
    }

    [Fact]
    public void The_careless_route_walks_into_the_bedroom_camera_and_loses()
    {
        var pilot = Launch("careless");
        RunToQuit();

        Assert.Equal(1, W.ExitCode);
        Assert.StartsWith("Autoplay: level 4 (index 3), route \"careless\": lost, ", Assert.Single(pilot.Summaries), StringComparison.Ordinal);
        Assert.Contains("SecuirtyAlarm", _g.Played);
        Assert.DoesNotContain("Time's up!", _g.Game.Log.InfoLines);
        Assert.Equal(new[] { "Started:3", "Failed:3" }, W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}"));
        Assert.Equal(0, W.Store.GetInt("uLevels0", 0));
    }

    /// <summary>
    /// The winning route as far as the back door, then: the door tried while boarded, one board knocked off, the door
    /// tried again, the other board, the door opened, and inside the hammer put down with the drop key.
    /// </summary>
    [Fact]
    public void The_back_door_stays_shut_until_both_boards_are_knocked_off_and_they_fall_to_the_ground()
    {
        Launch("boards");
        _g.Game.Step();
        var root = W.Find(Root)!;
        var routes = new List<AutoplayRoute>();
        root.GetComponents(routes);
        var win = routes.Single(r => r.routeName == "win").steps;
        int atDoor = Array.FindIndex(win, s => s.target?.Name == "BackDoorOut");
        AutoplayStep Use(string path) => new() { @do = AutoplayAction.Use, target = Find(path) };
        var boards = root.AddComponent<AutoplayRoute>();
        boards.routeName = "boards";
        boards.steps = win.Take(atDoor + 1).Concat(new[]
        {
            Use("BackDoor/Hinge/SideA"), Use("BackDoor/BoardLow"), Use("BackDoor/Hinge/SideA"), Use("BackDoor/BoardHigh"),
            new AutoplayStep { @do = AutoplayAction.Wait, seconds = 1.5f },
            Use("BackDoor/Hinge/SideA"), new AutoplayStep { @do = AutoplayAction.RunTo, target = Find("Route/BackDoorIn") },
            new AutoplayStep { @do = AutoplayAction.Wait, seconds = 30f },
        }).ToArray();

        // What the door did, in order: its lock count, each rattle of a try while shut, and its opening.
        var seen = new List<string>();
        int rattles = 0;
        for (int i = 0; i < 60 * 60 && BackDoor.state == 0; i++)
        {
            _g.Game.Step();
            int now = _g.Played.Count(p => p == "DoorRattle");
            for (; rattles < now; rattles++) seen.Add("rattle");
            string locks = $"boards {BackDoor.locksCount}";
            if (seen.LastOrDefault(s => s.StartsWith("boards", StringComparison.Ordinal)) != locks) seen.Add(locks);
        }
        seen.Add(BackDoor.state != 0 ? "open" : "still shut");
        Assert.Equal(new[] { "boards 2", "rattle", "boards 1", "rattle", "boards 0", "open" }, seen);

        // Both boards came off the door under physics and lie on the ground, each having sounded as it landed.
        foreach (var name in new[] { "BoardLow", "BoardHigh" })
        {
            var board = Find($"BackDoor/{name}");
            Assert.True(board.GetComponent<Lock>()!.isOpen);
            Assert.False(board.GetComponent<Rigidbody>()!.isKinematic);
            Assert.InRange(board.Transform.Position.Y, -0.1f, 0.45f);
        }
        Assert.True(_g.Played.Count(p => p == "BoardFall") >= 2);
        Assert.Equal(2, Hand.CurrentItemID);

        // The hammer is kept for more work; put down in the hall with the drop key, it falls to the floor with a thud.
        _g.Game.RunSeconds(2f);
        var hammer = Hand.CurrentItem!;
        int thuds = _g.Played.Count(p => p == "Impact");
        _g.Game.Devices!.SetKey(Key.G, true);
        _g.Game.Step();
        _g.Game.Devices.SetKey(Key.G, false);
        _g.Game.RunSeconds(1.5f);
        Assert.Equal(-1, Hand.CurrentItemID);
        Assert.InRange(hammer.Transform.Position.Y, -0.1f, 0.4f);
        Assert.True(_g.Played.Count(p => p == "Impact") > thuds, "the hammer sounded as it landed");
    }
}
