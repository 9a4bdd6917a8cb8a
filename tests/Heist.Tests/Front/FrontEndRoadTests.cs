using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;

namespace Heist.Tests.Front;

/// <summary>
/// The front end's scenes as a player goes through them, driven only by the mouse and the keyboard: the splash,
/// the menu and its level selection, the cut scene, play and back home.
/// </summary>
public sealed class FrontEndRoadTests : IDisposable
{
    private readonly GameWorld _g = new();

    public FrontEndRoadTests()
    {
        // Ads on, answering at once; a full-screen ad takes the devices for its second, then closes itself.
        var ads = _g.World.GetSystem<AdNetwork>()!;
        ads.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var settings = new AdNetworkSettings { initLatency = 0, creativeSeconds = 1 };
        foreach (var format in Enum.GetValues<AdFormat>()) settings.For(format).latency = 0;
        ads.Configure(settings);
    }

    public void Dispose() => _g.Dispose();

    private World World => _g.World;
    private int Showing => World.Scenes.ActiveScene!.BuildIndex;
    private NullInputDevice Devices => _g.Game.Devices!;

    private void RunUntil(Func<bool> done, float seconds = 5f)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) _g.Game.Step();
        Assert.True(done());
    }

    /// <summary>The splash reads the menu in the background: frames go on, at a real pace, until it is in.</summary>
    private void ThroughTheSplash()
    {
        World.LoadNow(0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Showing != 1 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _g.Game.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(1, Showing);
        _g.Game.RunSeconds(0.5f);
    }

    /// <summary>Lets a full-screen ad that the last action asked for run out.</summary>
    private void WaitOutAd() => RunUntil(() => !World.GetSystem<AdNetwork>()!.Screen.IsShowing);

    private void Click(string path)
    {
        var rect = World.Find(path)!.GetComponent<UiRect>()!;
        var local = rect.LocalMin + rect.Size * 0.5f;
        var at = rect.Transform.TransformPoint(new Vector3(local, 0f));
        var pixel = new Vector2(at.X, at.Y);
        Devices.SetPointer(0, pixel, down: true);
        _g.Game.Step(6); // held for a tenth of a second, as a hand does
        Devices.SetPointer(0, pixel, down: false);
        _g.Game.Step();
        WaitOutAd();
    }

    private void Tap(Key key)
    {
        Devices.SetKey(key, true);
        _g.Game.Step(3);
        Devices.SetKey(key, false);
        _g.Game.Step();
        WaitOutAd();
    }

    private string? Focused => World.GetSystem<UiSystem>()!.Focused?.Name;
    private LevelBtn Level(int i) => World.Find($"Menu Canvas/LevelSelPanel/Card/Levels/Level{i + 1}")!.GetComponent<LevelBtn>()!;

    [Fact]
    public void From_the_splash_through_the_menu_and_the_cut_scene_into_play_and_home_again()
    {
        World.Store.SetInt("uLevels0", 2); // two levels won before
        ThroughTheSplash();

        Click("Menu Canvas/Levels");
        Assert.True(World.Find("Menu Canvas/LevelSelPanel")!.ActiveSelf);
        Assert.Equal(new[] { false, false, false, true, true }, Enumerable.Range(0, 5).Select(i => Level(i).locked));
        Assert.True(Level(2)._outLine!.ActiveSelf);

        // By keys: the focus shows on the first level, moves right to the second, Enter chooses it.
        Tap(Key.Down);
        Assert.Equal("Level1", Focused);
        Tap(Key.Right);
        Assert.Equal("Level2", Focused);
        Tap(Key.Enter);
        Assert.Equal(1, AppController.SelectedLevel);
        Assert.True(Level(1)._outLine!.ActiveSelf && !Level(2)._outLine!.ActiveSelf);

        Click("Menu Canvas/LevelSelPanel/Card/Next");
        RunUntil(() => Showing == 3);
        _g.Game.Step();
        Assert.Contains("CutSceneNarration", _g.Played);
        _g.Game.RunSeconds(24.2f);
        Assert.Equal(4, Showing);
        Assert.True(World.Store.HasKey("CutScene"));
        // The chosen level's own objects are in play, with its director.
        Assert.Equal(new[] { false, true, false, false, false }, Enumerable.Range(1, 5).Select(i => World.Find($"Levels/Level{i}")!.ActiveSelf));
        _g.Game.Step();
        Assert.Same(World.Find("Levels/Level2/Level")!.GetComponent<LevelManager>(), LevelManager.Instance);

        _g.Game.RunSeconds(1f);
        Tap(Key.Escape); // pause
        Click("HUD/Panels/PausePanel/Card/Home");
        RunUntil(() => Showing == 1);
        Assert.Equal(1f, World.Time.TimeScale);

        // The cut scene has been played: play now goes through the loading screen straight to the level.
        _g.Game.RunSeconds(0.5f);
        Click("Menu Canvas/Play");
        RunUntil(() => Showing == 4);
        Assert.Single(_g.Played, c => c == "CutSceneNarration");
        Assert.DoesNotContain(_g.Game.Log.ErrorLines, l => !l.Contains("ad", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Esc_backs_out_of_the_level_selection_and_Space_skips_the_cut_scene_without_marking_it_seen()
    {
        ThroughTheSplash();
        var panel = World.Find("Menu Canvas/LevelSelPanel")!;

        Tap(Key.Down); // the focus shows on Play
        Assert.Equal("Play", Focused);
        Tap(Key.Down);
        Assert.Equal("Levels", Focused);
        Tap(Key.Enter);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new[] { false, true, true, true, true }, Enumerable.Range(0, 5).Select(i => Level(i).locked));
        Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Play", Focused);

        Tap(Key.Enter); // play: the loading screen sends a first-time player to the cut scene
        RunUntil(() => Showing == 3);
        _g.Game.RunSeconds(3f);
        Tap(Key.Space);
        RunUntil(() => Showing == 4, 0.2f);
        Assert.False(World.Store.HasKey("CutScene"));
        _g.Game.RunSeconds(22f);
        Assert.Equal(4, Showing);
        Assert.False(World.Store.HasKey("CutScene"));
        Assert.Contains(_g.Audio.Commands, c => c.What == Platform.Audio.AudioCommand.Kind.Stop && c.ClipName == "CutSceneNarration");
    }
}
