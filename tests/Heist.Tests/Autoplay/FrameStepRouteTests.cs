using System.Globalization;
using System.Text.RegularExpressions;

namespace Heist.Tests.Autoplay;

/// <summary>
/// Every level's routes played by the bot, headless, at a slow machine's frame time as well as the usual one: the
/// bot plays as a player does at any frame rate, and the levels (doors, puzzles, the camera's sweep, the player's
/// movement) play the same, so each route ends as it does at 60 frames a second. One class a frame rate, so that
/// they run side by side.
/// </summary>
internal static class FrameStepRoutes
{
    public static TheoryData<int, string> Routes(bool careless, params string[] more)
    {
        var data = new TheoryData<int, string>();
        for (int level = 0; level < 5; level++)
        {
            data.Add(level, "win");
            if (careless) data.Add(level, "careless");
        }
        foreach (var route in more) data.Add(route == "slow" ? 0 : 4, route);
        return data;
    }

    public static void Play(int level, string route, int framesPerSecond) => Play(level, route, _ => 1f / framesPerSecond);

    /// <param name="frameTime">The length of each frame, by its number.</param>
    public static void Play(int level, string route, Func<int, float> frameTime)
    {
        using var g = new GameWorld();
        var w = g.World;
        w.Store.SetInt("uLevels0", level);
        AppController.SelectedLevel = level;
        var pilot = AutoplayPilot.Launch(w, route);
        Assert.True(w.LoadNow(Game.GameplayScene));
        for (int frame = 0; frame < 30_000 && !w.QuitRequested; frame++)
        {
            g.Game.FrameTime = frameTime(frame);
            g.Game.Step();
        }

        Assert.True(w.QuitRequested, "the bot quit");
        Assert.Empty(g.Game.Log.ErrorLines);
        var summary = Assert.Single(pilot.Summaries);
        bool wins = route is "win" or "tripped";
        var m = Regex.Match(summary, $@"^Autoplay: level {level + 1} \(index {level}\), route ""{route}"": {(wins ? "won" : "lost")}, [\d.]+ s of game time, ([\d.]+) s left$");
        Assert.True(m.Success, summary);
        var ui = UiManager.Instance!;
        switch (route)
        {
            case "win":
                // With the margin it has at 60 frames a second, not scraped home.
                Assert.True(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 0.2f * LevelManager.Instance!.totalTime, summary);
                Assert.DoesNotContain("SecuirtyAlarm", g.Played);
                break;
            case "careless":
                Assert.Equal(SecurityCameraCaught.Seen, ui.FailedReasonText!.text);
                break;
            case "slow":
                Assert.Equal(LevelManager.OutOfTime, ui.FailedReasonText!.text);
                break;
        }
    }
}

public sealed class RoutesAtFifteenFramesTests
{
    // Also the routes that dawdle until the countdown runs out (level 1) and walk into the wire (level 5, still won).
    public static TheoryData<int, string> Routes() => FrameStepRoutes.Routes(careless: true, "slow", "tripped");

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_route_ends_as_at_sixty(int level, string route) => FrameStepRoutes.Play(level, route, 15);
}

public sealed class RoutesAtThirtyFramesTests
{
    public static TheoryData<int, string> Routes() => FrameStepRoutes.Routes(careless: false);

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_winning_route_wins(int level, string route) => FrameStepRoutes.Play(level, route, 30);
}

public sealed class RoutesAtSixtyFramesTests
{
    public static TheoryData<int, string> Routes() => FrameStepRoutes.Routes(careless: true);

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_route_ends_on_its_panel(int level, string route) => FrameStepRoutes.Play(level, route, 60);
}

public sealed class RoutesAtUnevenFramesTests
{
    public static TheoryData<int, string> Routes() => FrameStepRoutes.Routes(careless: false);

    // A window under load: most frames come at 40 to 70 a second, one in four is slow, up to an eighth of a second
    // (the same frames each run).
    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_winning_route_wins(int level, string route)
    {
        var random = new Random(level + 1);
        FrameStepRoutes.Play(level, route, _ => random.Next(4) == 0 ? 1f / random.Next(8, 28) : 1f / random.Next(40, 70));
    }
}
