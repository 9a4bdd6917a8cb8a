/*
 * Lets the bot play the test level along a named route and checks how the run ends: exit code,
 * summary line, panel, analytics events and saved progress. Play launches the bot and loads the
 * level, RunToQuit steps the game until the bot should have asked to quit, and the tests read the
 * results afterwards. The world is shared through one field, made anew for each test case because
 * xUnit builds a new instance for it.
 */
using Heist.Platform.Core;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Sandbox;

/// <summary>The test level's routes played by the bot, headless, from the level's first frame until the bot quits.</summary>
public sealed class TestLevelAutoplayTests : IDisposable
{
    private readonly GameWorld _g = GameWorld.Sandbox();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    /// <summary>
    /// Flattens the events to text such as Started:0, so a whole run can be compared as one ordered
    /// list.
    /// </summary>
    private List<string> Events => W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}").ToList();

    private AutoplayPilot Play(string route)
    {
        // Launched before the level loads, so the bot is there from the level's first frame.
        var pilot = AutoplayPilot.Launch(W, route);
        Assert.True(W.LoadNow(BuildList.IndexOf("TestLevel.json")));
        return pilot;
    }

    private void RunToQuit(float seconds = 200f)
    {
        _g.Game.RunSeconds(seconds);
        Assert.True(W.QuitRequested, "the bot quit");
    }

    [Theory]
    [InlineData("win", 0, "won", "Completed")] // the bags, a hide in the bed, the car across, the shop
    [InlineData("careless", 1, "lost", "Failed")] // into the camera's view on the crossing
    [InlineData("slow", 1, "lost", "Failed")] // dawdles until the countdown runs out
    public void Each_route_plays_to_its_panel_and_quits_after_one_summary_line(string route, int exitCode, string result, string ending)
    {
        var pilot = Play(route);
        RunToQuit();

        Assert.Equal(exitCode, W.ExitCode);
        var summary = Assert.Single(_g.Game.Log.InfoLines, l => l.StartsWith("Autoplay:", StringComparison.Ordinal));
        // The two groups capture the seconds used and left. The pattern is anchored at both ends,
        // so extra text in the line fails too.
        var m = System.Text.RegularExpressions.Regex.Match(summary,
            $@"^Autoplay: level 1 \(index 0\), route ""{route}"": {result}, (\d+\.\d) s of game time, (\d+\.\d) s left$");
        Assert.True(m.Success, summary);
        Assert.Equal(new[] { summary }, pilot.Summaries);
        // The line is written with a decimal point, so it is parsed without regard to the
        // machine's culture.
        float used = float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        float left = float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(used, 28f, 150f); // the opening alone takes 28.1 s

        var ui = UiManager.Instance!;
        Assert.Equal(exitCode == 0, ui.WinPanel!.ActiveSelf);
        Assert.Equal(exitCode == 1, ui.FailedPanel!.ActiveSelf);
        Assert.Equal(new[] { "Started:0", $"{ending}:0" }, Events);
        Assert.Equal(exitCode == 0 ? 1 : 0, W.Store.GetInt("uLevels0", 0));
        Assert.Empty(_g.Game.Log.ErrorLines);

        // Both losing routes end with the same code and panel; these two signs tell a lost
        // countdown from a camera alarm.
        bool timedOut = _g.Game.Log.InfoLines.Contains("Time's up!");
        bool alarm = _g.Played.Contains("SecuirtyAlarm");
        switch (route)
        {
            case "win":
                // A fifth of the 90 second countdown, 18 s, must remain, so the route does not win
                // by a hair.
                Assert.True(left >= 0.2f * 90f, $"won with {left} s left");
                Assert.False(timedOut || alarm);
                break;
            case "careless":
                Assert.True(alarm && !timedOut);
                break;
            default:
                Assert.True(timedOut && !alarm);
                Assert.Equal(0f, left);
                break;
        }
    }

    [Fact]
    public void A_level_that_never_ends_is_given_up_after_its_countdown_and_the_margin()
    {
        Play("win");
        W.Find("Level")!.GetComponent<AutoplayRoute>()!.margin = 5f;
        // Steps frame by frame, for at most 40 s at 60 frames a second, until the countdown
        // starts.
        for (int i = 0; i < 60 * 40 && !(LevelManager.Instance?.starttime ?? false); i++) _g.Game.Step();
        _g.Game.Step(5);
        // A closing that stalls: the countdown stops and no panel ever comes.
        LevelManager.Instance!.starttime = false;
        // The bot waits 90 s plus the margin of 5, so at about 94 s it must still be playing; the
        // 2 s that follow carry it past 95.
        _g.Game.RunSeconds(90f + 4f);
        Assert.False(W.QuitRequested);
        RunToQuit(2f);

        Assert.Equal(1, W.ExitCode);
        Assert.Equal("Autoplay: the level had not ended 5 s after its countdown", Assert.Single(_g.Game.Log.ErrorLines));
        Assert.Matches(@"^Autoplay: level 1 \(index 0\), route ""win"": unfinished, ", Assert.Single(_g.Game.Log.InfoLines, l => l.StartsWith("Autoplay:", StringComparison.Ordinal)));
        Assert.False(UiManager.Instance!.WinPanel!.ActiveSelf || UiManager.Instance.FailedPanel!.ActiveSelf);
    }
}
