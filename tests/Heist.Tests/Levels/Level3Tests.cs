using System.Globalization;
using System.Text.RegularExpressions;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Levels;

/// <summary>
/// Level 3, the blind camera, played headless by the bot through the player's own controls: the bolt cutter from
/// the shed, the camera's cable cut, then in at the back door that the camera watches, and the goods to the shop.
/// </summary>
public sealed class Level3Tests : IDisposable
{
    private const string Root = "Levels/Level3";
    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private SceneObject Find(string path) => W.Find($"{Root}/{path}") ?? throw new InvalidOperationException($"no {Root}/{path}");

    private void Open(string route)
    {
        AutoplayPilot.Launch(W, route);
        AppController.SelectedLevel = 2;
        W.Store.SetInt("uLevels0", 2); // a player who has come as far as this level
        Assert.True(W.LoadNow(Game.GameplayScene));
    }

    /// <summary>Steps until the bot quits, calling <paramref name="watch"/> each frame.</summary>
    private void PlayToEnd(Action? watch = null)
    {
        _g.StepUntilQuit(60 * 200, watch);
        Assert.True(W.QuitRequested, "the bot quit");
    }

    [Theory]
    [InlineData("win", 0, "won", "Completed", 3)]
    [InlineData("careless", 1, "lost", "Failed", 2)] // across the yard to the back door before the cable is cut
    public void The_winning_route_wins_with_time_to_spare_and_the_careless_one_is_caught(string route, int exitCode, string result, string ending, int progress)
    {
        Open(route);
        var avatar = W.Find("Player")!.GetComponent<AvatarController>()!;
        var eye = Find("YardCamera").GetComponent<SecurityCameraDetection>()!;
        var shedGoal = Find("Goals/Shed");
        var cablePoint = Find("Goals/Cable/CutPoint");
        var marker = W.Find("HUD/Guide/Marker")!.GetComponent<WayPoint>()!;
        var marked = new List<SceneObject>();
        int tasks = 0;
        // Each objective step as the pick-ups happen: the cutter in hand and the cable's goal shown, then the camera blind.
        PlayToEnd(() =>
        {
            if (marker.SceneObject.ActiveSelf && marker.target != null && (marked.Count == 0 || marked[^1] != marker.target.SceneObject))
                marked.Add(marker.target.SceneObject);
            var game = GameManager.Instance;
            if (game == null || game.CurrentTask == tasks) return;
            tasks = game.CurrentTask;
            if (tasks == 1)
            {
                Assert.False(Find("Items/Cutter").ActiveSelf);
                Assert.True(avatar.Cutter!.ActiveSelf, "the cutter is in his hand");
                Assert.False(shedGoal.ActiveSelf);
                Assert.True(cablePoint.ActiveInHierarchy, "the cable can be cut now");
                Assert.True(eye.Enabled);
            }
            if (tasks == 2)
            {
                Assert.False(cablePoint.ActiveSelf);
                Assert.False(avatar.Cutter!.ActiveSelf);
                Assert.False(eye.Enabled, "the camera is blind");
            }
        });

        Assert.Equal(exitCode, W.ExitCode);
        var summary = Assert.Single(_g.Game.Log.InfoLines, l => l.StartsWith("Autoplay:", StringComparison.Ordinal));
        var m = Regex.Match(summary, $@"^Autoplay: level 3 \(index 2\), route ""{route}"": {result}, \d+\.\d s of game time, (\d+\.\d) s left$");
        Assert.True(m.Success, summary);
        var events = W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}");
        Assert.Equal(new[] { "Started:2", $"{ending}:2" }, events);
        Assert.Equal(progress, W.Store.GetInt("uLevels0", 0));
        Assert.Empty(_g.Game.Log.ErrorLines);
        Assert.DoesNotContain("Time's up!", _g.Game.Log.InfoLines);
        if (exitCode == 0)
        {
            float left = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(left >= 0.2f * LevelManager.Instance!.totalTime, $"won with {left} s left");
            Assert.Equal(4, tasks);
            // The marker went from goal to goal in the order the level asks for them.
            Assert.Equal(new[] { "Items/Cutter", "Goals/Cable/CutPoint", "Items/Jewels", "Items/Gold", "PawnArea/Goal" }.Select(Find), marked);
            Assert.DoesNotContain("SecuirtyAlarm", _g.Played);
        }
        else
        {
            Assert.Equal(0, tasks);
            Assert.Equal(new[] { Find("Items/Cutter") }, marked);
            Assert.Contains("SecuirtyAlarm", _g.Played);
        }
    }

    [Fact]
    public void Once_the_cable_is_cut_the_player_stands_at_the_watched_back_door_and_is_not_caught()
    {
        Open("blind");
        // The winning route as far as the cut, then a wait on the back step in the middle of the camera's view.
        var root = W.Find(Root)!;
        var routes = new List<AutoplayRoute>();
        root.GetComponents(routes);
        var win = routes.Single(r => r.routeName == "win").steps;
        int cut = Array.FindIndex(win, s => s.target == Find("Goals/Cable/CutPoint"));
        var blind = root.AddComponent<AutoplayRoute>();
        blind.routeName = "blind";
        blind.steps = win.Take(cut + 1).Concat(new[]
        {
            new AutoplayStep { @do = AutoplayAction.RunTo, target = Find("Route/BackStep") },
            new AutoplayStep { @do = AutoplayAction.Wait, seconds = 6f },
        }).ToArray();

        var player = W.Find("Player")!.Transform;
        var eye = Find("YardCamera").GetComponent<SecurityCameraDetection>()!;
        var aim = eye.aim!;
        var beam = aim.SceneObject.Transform.Find("Beam")!.SceneObject.GetComponent<MeshRenderer>()!;
        for (int frame = 0; frame < 60 * 120 && GameManager.Instance?.CurrentTask != 2; frame++) _g.Game.Step();
        Assert.Equal(2, GameManager.Instance!.CurrentTask);

        float inView = 0f;
        for (float t = 0f; t < 8f; t += _g.Game.FrameTime)
        {
            _g.Game.Step();
            // In its view: inside the view angle and within reach, as the camera would see him were it not blind.
            var chest = player.Position + System.Numerics.Vector3.UnitY * aim.targetHeight;
            bool inside = aim.AngleTo(player) <= aim.viewAngle * 0.5f && System.Numerics.Vector3.Distance(chest, aim.Transform.Position) <= eye.range;
            if (inside) inView += _g.Game.FrameTime;
            Assert.False(eye.Sees);
        }
        Assert.True(inView >= 4f, $"stood {inView:0.0} s in the camera's view");
        Assert.False(beam.Enabled, "the blind camera's beam is out");
        Assert.DoesNotContain("SecuirtyAlarm", _g.Played);
        Assert.False(UiManager.Instance!.FailedPanel!.ActiveSelf);
        Assert.False(W.QuitRequested);
    }
}
