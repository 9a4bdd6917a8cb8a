using System.Globalization;
using System.Text.RegularExpressions;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Levels;

/// <summary>The first two levels of the gameplay scene played by the bot, headless, to their win or fail panel.</summary>
public sealed class LevelRouteTests : IDisposable
{
    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;

    [Theory]
    [InlineData(0, "win")] // the bags between the sweeps, the footprints to the shop
    [InlineData(0, "slow")] // dawdles in the bedroom until the countdown runs out
    [InlineData(0, "careless")] // walks down the hall in the beam
    [InlineData(1, "win")] // the key, the chest, the car across the town
    [InlineData(1, "careless")] // walks down the hall in the beam
    [InlineData(4, "win")] // the puzzle, the safe, and the car to the shop
    public void Each_route_ends_on_its_panel_with_its_event_and_the_progress_it_earns(int level, string route)
    {
        bool win = route == "win";
        W.Store.SetInt("uLevels0", level); // the level is the furthest unlocked, as after the ones before it
        AppController.SelectedLevel = level;
        var pilot = AutoplayPilot.Launch(W, route);
        Assert.True(W.LoadNow(Game.GameplayScene));
        _g.Game.RunSeconds(200f);
        Assert.True(W.QuitRequested, "the bot quit");

        var summary = Assert.Single(pilot.Summaries);
        var m = Regex.Match(summary, $@"^Autoplay: level {level + 1} \(index {level}\), route ""{route}"": (won|lost), [\d.]+ s of game time, ([\d.]+) s left$");
        Assert.True(m.Success, summary);
        Assert.Equal(win ? "won" : "lost", m.Groups[1].Value);
        Assert.Equal(win ? 0 : 1, W.ExitCode);
        var ui = UiManager.Instance!;
        Assert.Equal(win, ui.WinPanel!.ActiveSelf);
        Assert.Equal(!win, ui.FailedPanel!.ActiveSelf);
        Assert.False(ui.EnterCarBtn!.ActiveSelf, "no car is offered once the level has ended");
        var events = W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}");
        Assert.Equal(new[] { $"Started:{level}", $"{(win ? "Completed" : "Failed")}:{level}" }, events);
        Assert.Equal(win ? level + 1 : level, W.Store.GetInt("uLevels0", 0));
        Assert.Empty(_g.Game.Log.ErrorLines);

        bool timedOut = _g.Game.Log.InfoLines.Contains("Time's up!");
        bool alarm = _g.Played.Contains("SecuirtyAlarm");
        float total = LevelManager.Instance!.totalTime;
        switch (route)
        {
            case "win":
                Assert.True(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) >= 0.2f * total, summary);
                Assert.False(timedOut || alarm);
                Assert.Contains($"Level{level + 1}Closing", _g.Played); // Vera's line over the closing shots
                break;
            case "slow":
                Assert.True(timedOut && !alarm);
                Assert.Equal(LevelManager.OutOfTime, ui.FailedReasonText!.text);
                break;
            default:
                Assert.True(alarm && !timedOut);
                Assert.Equal(SecurityCameraCaught.Seen, ui.FailedReasonText!.text);
                break;
        }
        if (level == 0)
        {
            // Once every bag is taken the footprints lead to the shop instead of the house.
            Assert.Equal(win, W.Find("Levels/Level1/TrailToShop")!.ActiveSelf);
            Assert.Equal(!win, W.Find("Levels/Level1/TrailToHouse")!.ActiveSelf);
        }
    }
}
