using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Sdk.Analytics;
using Heist.Platform.Ui;

namespace Heist.Tests.Autoplay;

/// <summary>The bot from the splash through the menus by pointer, and the command line's autoplay runs.</summary>
public sealed class CampaignAutoplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// From a fresh data folder: the splash, LEVELS, the first level's card and PLAY by pointer, the cut scene played
    /// through, then each level of the level opener's list won in turn by the bot, going on with the win panel's next button; the
    /// last win panel offers no next level and says every job is done.
    /// </summary>
    [Fact]
    public void From_the_splash_by_pointer_through_the_menu_and_each_level_won_in_turn()
    {
        using var g = new GameWorld();
        // Ads on and answering at once, and left up until closed, as in the window: the bot must close them itself.
        var ads = g.World.GetSystem<AdNetwork>()!;
        ads.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var settings = new AdNetworkSettings { initLatency = 0, creativeSeconds = 1 };
        foreach (var format in Enum.GetValues<AdFormat>()) settings.For(format).latency = 0;
        ads.Configure(settings);
        ads.Screen.AutoClose = false;
        int adsShown = 0;
        bool wasShowing = false;

        var pilot = AutoplayPilot.Launch(g.World);
        pilot.PlayOn = true;
        Assert.True(g.World.LoadNow(0));
        var progress = new List<int>();
        bool cutSceneShown = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!g.World.QuitRequested && clock.Elapsed < TimeSpan.FromSeconds(240))
        {
            g.Game.Step();
            if (ads.Screen.IsShowing && !wasShowing) adsShown++;
            wasShowing = ads.Screen.IsShowing;
            cutSceneShown |= g.World.Scenes.ActiveScene?.BuildIndex == 3;
            if (pilot.Summaries.Count > progress.Count) progress.Add(g.World.Store.GetInt("uLevels0", 0));
            if (g.World.Scenes.ActiveScene?.BuildIndex == 0) Thread.Sleep(1); // the splash reads the menu in the background
        }

        Assert.True(g.World.QuitRequested, "the bot quit");
        Assert.True(g.World.ExitCode == 0, string.Join("\n", g.Game.Log.ErrorLines.Concat(pilot.Summaries)));
        Assert.DoesNotContain(g.Game.Log.ErrorLines, l => l.StartsWith("Autoplay", StringComparison.Ordinal));
        int levels = LevelList.Count;
        Assert.Equal(levels, pilot.Summaries.Count);
        Assert.All(pilot.Summaries.Select((s, i) => (s, i)), x => Assert.StartsWith($"Autoplay: level {x.i + 1} (index {x.i}), route \"win\": won, ", x.s));
        Assert.Equal(Enumerable.Range(1, levels), progress);
        Assert.True(cutSceneShown && g.World.Store.HasKey("CutScene"), "the cut scene was played through");
        var events = g.World.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}");
        Assert.Equal(Enumerable.Range(0, levels).SelectMany(i => new[] { $"Started:{i}", $"Completed:{i}" }), events);
        Assert.DoesNotContain("Time's up!", g.Game.Log.InfoLines);
        // Vera's line over each level's closing shots, in turn.
        Assert.Equal(Enumerable.Range(1, levels).Select(i => $"Level{i}Closing"), g.Played.Where(n => n.EndsWith("Closing", StringComparison.Ordinal)));
        Assert.True(adsShown > 0, "a full-screen ad came up and the bot closed it");

        // The last level's win panel: no next level, a closing note instead.
        var win = UiManager.Instance!.WinPanel!;
        Assert.True(win.ActiveSelf);
        Assert.False(g.World.Find("HUD/Panels/WinPanel/Card/Next")!.ActiveInHierarchy);
        var finished = g.World.Find("HUD/Panels/WinPanel/Card/Finished")!;
        Assert.True(finished.ActiveInHierarchy);
        Assert.Equal("Every job is done!", finished.GetComponentInChildren<TextLabel>()!.text);
    }

    /// <summary>Each level's careless route walks into the camera's view (or dawdles past the countdown) and loses.</summary>
    [Theory]
    [MemberData(nameof(LevelIndices.All), MemberType = typeof(LevelIndices))]
    public void Each_levels_careless_route_loses_with_Failed_logged_and_the_progress_kept(int level)
    {
        using var g = new GameWorld();
        g.World.Store.SetInt("uLevels0", level);
        AppController.SelectedLevel = level;
        var pilot = AutoplayPilot.Launch(g.World, "careless");
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.StepUntilQuit(400 * 60);

        Assert.Equal(1, g.World.ExitCode);
        Assert.StartsWith($"Autoplay: level {level + 1} (index {level}), route \"careless\": lost, ", Assert.Single(pilot.Summaries));
        Assert.True(UiManager.Instance!.FailedPanel!.ActiveSelf && !UiManager.Instance.WinPanel!.ActiveSelf);
        Assert.Equal(new[] { $"Started:{level}", $"Failed:{level}" }, g.World.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}"));
        Assert.Equal(level, g.World.Store.GetInt("uLevels0", 0));
        bool caught = g.Played.Contains("SecuirtyAlarm"), timedOut = g.Game.Log.InfoLines.Contains("Time's up!");
        Assert.True(caught || timedOut, "lost to the camera or the countdown");
    }

    [Theory]
    [InlineData(null, 0, "won", "Completed")]
    [InlineData("careless", 1, "lost", "Failed")]
    public void The_command_line_plays_a_level_headless_and_exits_with_its_outcome(string? route, int exitCode, string result, string ending)
    {
        var args = new List<string> { "--level", "0", "--autoplay", "--headless", "--data-dir", _dir };
        if (route != null) args.AddRange(new[] { "--route", route });
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        int status;
        try { status = GameHost.Run(args.ToArray(), Game.Definition); }
        finally { Console.SetOut(console); }

        Assert.Equal(exitCode, status);
        var summary = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("Autoplay:", StringComparison.Ordinal));
        Assert.StartsWith($"Autoplay: level 1 (index 0), route \"{route ?? "win"}\": {result}, ", summary);
        var events = File.ReadAllLines(Path.Combine(_dir, "events.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => $"{e.GetProperty("status").GetString()}:{e.GetProperty("stage").GetString()}");
        Assert.Equal(new[] { "Started:0", $"{ending}:0" }, events);
    }
}
