using System.Globalization;
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;
using static System.FormattableString;

namespace Heist;

/// <summary>
/// The autoplay bot (--autoplay). It lives across scene loads from the first frame: in each scene it follows the
/// route authored there (the menu's way to the level, then the level's own), closes full-screen ads with their
/// close button, and in a level watches for the end. When the win panel shows it quits with 0, when the fail panel
/// shows with 1, and with 1 too when the level has not ended in time or the route cannot go on; before quitting it
/// writes one summary line. It plays only through the player's controls, and only reads the world.
/// </summary>
public sealed class AutoplayPilot : Component, Heist.Platform.Replay.IPlaysForPlayer
{
    /// <summary>Game seconds a level's countdown may take to start (the longest opening hands over at 28.1).</summary>
    private const float OpeningLimit = 60f;
    /// <summary>Game seconds the bot waits in a scene that is not a level (the cut scene takes 24).</summary>
    private const float SceneLimit = 120f;
    /// <summary>Game seconds after a scene starts in which its route must turn up.</summary>
    private const float RouteSearch = 1f;

    private BotHands _hands = null!;
    private RouteRunner _runner = null!;
    private AdScreen? _ads;
    private Screen? _screen;
    private Scene? _scene;
    private float _sceneStart;
    private AutoplayRoute? _route;
    private bool _routeBegun;
    private bool _goingOn;
    private bool _closingAd;
    private float _countdownStart = -1f;
    private bool _over;

    /// <summary>The route name asked for ("win" unless --route says otherwise).</summary>
    public string RouteName { get; private set; } = AutoplayRoute.DefaultName;
    /// <summary>After a win, go on with the win panel's next button to the next level instead of quitting.</summary>
    public bool PlayOn { get; set; }
    /// <summary>The level the menu's route chooses; the furthest one unlocked when not set.</summary>
    public int? MenuLevel { get; set; }
    /// <summary>The summary lines written so far, one per level played.</summary>
    public List<string> Summaries { get; } = new();

    /// <summary>Starts the bot in a world before its first scene loads.</summary>
    public static AutoplayPilot Launch(World world, string? routeName = null)
    {
        var obj = world.CreateObject("Autoplay");
        obj.SurviveSceneLoads();
        var pilot = obj.AddComponent<AutoplayPilot>();
        pilot.RouteName = string.IsNullOrEmpty(routeName) ? AutoplayRoute.DefaultName : routeName;
        return pilot;
    }

    protected override void OnCreated()
    {
        _hands = new BotHands(World.GetSystem<InputSystem>()!.Injected);
        _runner = new RouteRunner(World, _hands);
        _ads = World.GetSystem<AdNetwork>()?.Screen;
        _screen = World.GetSystem<Screen>();
    }

    protected override void OnUpdate()
    {
        if (_over) return;
        _hands.Tick(Time.UnscaledDeltaTime);
        if (World.Scenes.ActiveScene != _scene) EnterScene(World.Scenes.ActiveScene);
        if (_over) return;
        var level = LevelManager.Instance;
        if (level != null && UiManager.Instance != null && level.SceneObject.Scene == _scene)
        {
            if (WatchLevel(level)) return;
        }
        else if (Now - _sceneStart > SceneLimit)
        {
            Stuck(Invariant($"stayed in the scene {_scene?.Name} for {SceneLimit:0} s without getting on"));
            return;
        }
        if (_ads != null && _ads.IsShowing)
        {
            CloseAd(_ads);
            return;
        }
        if (_route == null && !FindRoute(level != null)) return;
        if (!_routeBegun)
        {
            // A level's route starts when the player gets the controls, at the start of the countdown.
            if (level != null && !level.starttime) return;
            _routeBegun = true;
            _runner.Level = MenuLevel ?? Heist.LevelBtn.Furthest(World);
            _runner.Begin(_route!.steps, _route.stallSeconds);
        }
        if (_runner.Tick() == RouteRunner.Status.Failed) Stuck(_runner.Failure!);
    }

    private void EnterScene(Scene? scene)
    {
        _scene = scene;
        _sceneStart = Now;
        _route = null;
        _routeBegun = false;
        _goingOn = false;
        _countdownStart = -1f;
        _runner.Stop();
        // A scene with a bot of its own (the sandbox's tour) plays itself.
        if (scene != null && OwnBot(scene)) Finish();
    }

    /// <summary>Ends the run at the level's panels or its time limit; true when the route must not go on now.</summary>
    private bool WatchLevel(LevelManager level)
    {
        var ui = UiManager.Instance!;
        // A route that plays past the level's end ends the run at the panel once it is done, not before.
        bool playingOn = _route is { playPastEnd: true } && _routeBegun && !_runner.Finished && !_goingOn;
        if (Shown(ui.FailedPanel)) return !playingOn && End(level, "lost", 1);
        // Once next has been pressed the play state already names the next level: wait for it to load.
        if (Shown(ui.WinPanel) && !playingOn) return _goingOn || PlayOn && AppController.SelectedLevel < LevelList.Count - 1 ? GoOn(level, ui) : End(level, "won", 0);
        if (_countdownStart < 0f && level.starttime) _countdownStart = Now;
        if (_countdownStart < 0f && Now - _sceneStart > OpeningLimit)
            return Stuck(Invariant($"the countdown never started ({OpeningLimit:0} s after the level opened)"));
        float margin = _route?.margin ?? 30f;
        if (_countdownStart >= 0f && Now - _countdownStart > level.totalTime + margin)
            return End(level, "unfinished", 1, Invariant($"the level had not ended {margin:0} s after its countdown"));
        // The closing or the fail sequence has the player now: hands off until its panel.
        bool ending = _countdownStart >= 0f && !level.starttime || GameManager.Instance is { LevelOver: true };
        if (!ending || playingOn) return false;
        _runner.Stop();
        return true;
    }

    /// <summary>After a win with levels to come: this level's summary, then the next button, into the next level.</summary>
    private bool GoOn(LevelManager level, UiManager ui)
    {
        if (_goingOn) return false;
        var next = ui.WinPanel!.GetComponentInChildren<HideAfterLastLevel>()?.GetComponent<Button>();
        if (next == null) return End(level, "won", 0);
        Summary(level, "won");
        _goingOn = true;
        _routeBegun = true;
        _runner.Begin(new[] { new AutoplayStep { @do = AutoplayAction.Press, target = next.SceneObject } }, 4f);
        return false;
    }

    /// <summary>The route of this scene the run asked for (by name, else one for every run); false while there is none.</summary>
    private bool FindRoute(bool inLevel)
    {
        AutoplayRoute? found = null;
        var components = World.Components;
        for (int i = 0; i < components.Count && found?.routeName != RouteName; i++)
        {
            if (components[i] is AutoplayRoute r && r.IsActiveAndEnabled && r.SceneObject.Scene == _scene && r.Answers(RouteName))
                if (found == null || r.routeName == RouteName) found = r;
        }
        if (found == null)
        {
            if (inLevel && Now - _sceneStart > RouteSearch) Stuck(NoRoute());
            return false;
        }
        if (found.Problem() is string problem)
        {
            Stuck($"route \"{found.routeName}\" on {found.SceneObject.Path}: {problem}");
            return false;
        }
        _route = found;
        return true;
    }

    private string NoRoute()
    {
        var names = World.Components.OfType<AutoplayRoute>().Where(r => r.IsActiveAndEnabled && r.routeName.Length > 0).Select(r => r.routeName).ToList();
        return names.Count == 0 ? $"level {AppController.SelectedLevel + 1} has no autoplay route"
            : $"level {AppController.SelectedLevel + 1} has no route named \"{RouteName}\" (it has {string.Join(", ", names)})";
    }

    /// <summary>A full-screen ad: the route waits with its hands off, and the ad's close button is clicked once it can be closed.</summary>
    private void CloseAd(AdScreen ads)
    {
        if (_closingAd && _hands.Clicking) return;
        _hands.LetGo();
        _runner.Interrupt();
        _closingAd = false;
        if (ads.Showing is not { Closable: true } || _screen == null) return;
        _closingAd = true;
        var close = AdLayout.CloseButton(_screen.Width, _screen.Height);
        // The ad lays itself out from the top left; pointers count from the bottom left.
        _hands.Click(new Vector2(close.X + close.Width / 2f, _screen.Height - (close.Y + close.Height / 2f)));
    }

    // ---- The end ----------------------------------------------------------------------------------------------

    private bool Stuck(string why)
    {
        Log.Error("Autoplay: " + why);
        End(LevelManager.Instance, "stuck", 1);
        return true;
    }

    private bool End(LevelManager? level, string result, int exitCode, string? why = null)
    {
        if (why != null) Log.Error("Autoplay: " + why);
        Summary(level, result);
        Finish();
        World.Quit(exitCode);
        return true;
    }

    private void Finish()
    {
        _over = true;
        _runner.Stop();
    }

    /// <summary>The one line a run ends with: level, route, result, game time the level took, countdown left.</summary>
    private void Summary(LevelManager? level, string result)
    {
        bool inLevel = level != null && level.SceneObject.Scene == _scene;
        float used = inLevel ? Now - _sceneStart : 0f;
        float left = inLevel ? MathF.Max(0f, level!.currentTime) : 0f;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: level {AppController.SelectedLevel + 1} (index {AppController.SelectedLevel}), route \"{RouteName}\": {result}, {used:0.0} s of game time, {left:0.0} s left");
        Summaries.Add(line);
        Log.Info(line);
    }

    private bool OwnBot(Scene scene)
    {
        var components = World.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAutoplay and not AutoplayRoute && components[i].SceneObject.Scene == scene) return true;
        return false;
    }

    private float Now => Time.Time;

    private static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;
}
