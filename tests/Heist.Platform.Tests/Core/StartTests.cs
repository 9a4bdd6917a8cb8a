/*
 * Runs the whole game host on two tiny scenes written to a temporary folder and checks how a start
 * goes: that a run beginning at the second scene still has the launch scene's services, that a
 * game can refuse its first scene, and that the scene check reports components failing in their
 * frames. The host builds its own world, out of the tests' reach, so the components leave notes in
 * the static StartService.Moments, which the constructor empties before each test. Exit status and
 * console text show the rest.
 */
using Heist.Platform.Core;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Core;

/// <summary>A service of the launch scene: survives scene loads and notes when it started.</summary>
public sealed class StartService : Component
{
    /// <summary>
    /// In the order things happened, which is what the tests compare; StartProbe adds to the same
    /// list.
    /// </summary>
    public static readonly List<string> Moments = new();
    /// <summary>
    /// Asked for on creation, so it already holds when the launch scene is replaced by the first
    /// one; Splash does not ask and is gone by then.
    /// </summary>
    protected override void OnCreated() => SceneObject.SurviveSceneLoads();
    protected override void OnStart() => Moments.Add("service started");
}

/// <summary>The first scene's probe: notes whether the service is up when it starts, then ends the run.</summary>
public sealed class StartProbe : Component
{
    protected override void OnCreated() => StartService.Moments.Add("probe created");
    protected override void OnStart()
    {
        StartService.Moments.Add(World.FindComponent<StartService>() != null ? "probe found the service" : "probe alone");
        StartService.Moments.Add(World.Find("Splash") == null ? "launch scene gone" : "launch scene still there");
        // Ends the run with status 0 as soon as the probe has its answers, within the ten frames
        // that Run allows.
        World.Quit(0);
    }
}

/// <summary>A component a scene file names correctly that fails once it runs.</summary>
public sealed class FailsInItsFrames : Component
{
    /// <summary>
    /// Loads and is created without trouble, so the fault shows only when frames are run.
    /// </summary>
    protected override void OnUpdate() => throw new InvalidOperationException("no picture");
}

public sealed class StartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-start-").FullName;

    public StartTests()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_dir, "Scenes")).FullName;
        // The place in this list is the scene's number: Launch.json is 0 and Level.json is 1, as
        // PickScene uses them.
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{ "scenes": ["Launch.json", "Level.json"] }""");
        File.WriteAllText(Path.Combine(scenes, "Launch.json"), """
            { "objects": [ { "name": "Services", "components": [ { "type": "StartService" } ] }, { "name": "Splash" } ] }
            """);
        File.WriteAllText(Path.Combine(scenes, "Level.json"), """{ "objects": [ { "name": "Level", "components": [ { "type": "StartProbe" } ] } ] }""");
        StartService.Moments.Clear();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Starts at Level and names Launch as the source of services. A check returns null to let the
    /// scene start, or the reason for refusing it.
    /// </summary>
    private GameDefinition Game(Func<LaunchOptions, string, IReadOnlyList<SceneObject>, string?>? check = null) => new()
    {
        Title = "Test", Name = "test", Catalogs = new Action<ComponentRegistry>[] { ComponentCatalog.Register },
        ScenesRoot = Path.Combine(_dir, "Scenes"), AssetsRoot = _dir,
        PickScene = (o, _) => { o.Scene = 1; o.ServicesScene = 0; },
        CheckFirstScene = check,
    };

    private int Run(GameDefinition game) =>
        GameHost.Run(new[] { "--headless", "--frames", "10", "--data-dir", Path.Combine(_dir, "data") }, game);

    [Fact]
    public void A_start_past_the_launch_scene_finds_its_services_up_and_the_rest_of_it_gone()
    {
        Assert.Equal(0, Run(Game()));
        // The order matters as much as the entries: the service has started before the probe is
        // even created.
        Assert.Equal(new[] { "service started", "probe created", "probe found the service", "launch scene gone" }, StartService.Moments);
    }

    [Fact]
    public void A_first_scene_the_game_refuses_stops_the_start_before_anything_of_it_runs()
    {
        var error = new StringWriter();
        var old = Console.Error;
        // The console's error stream belongs to the whole process, so the finally block puts it
        // back even if the run throws.
        Console.SetError(error);
        int status;
        try { status = Run(Game((_, file, objects) => objects.Any(o => o.Name == "Level") ? $"{file} is not for this" : null)); }
        finally { Console.SetError(old); }
        Assert.Equal(2, status);
        Assert.Equal("test: Level.json is not for this", error.ToString().Trim());
        // The check was given the scene's objects, yet not even "probe created" was noted, so it
        // comes before any OnCreated; the service has not started either.
        Assert.Empty(StartService.Moments);
    }

    [Fact]
    public void Checking_the_scenes_runs_their_first_frames_and_names_a_component_that_fails_there()
    {
        // Replaces the level from the constructor with one whose component fails in Update.
        File.WriteAllText(Path.Combine(_dir, "Scenes", "Level.json"), """{ "objects": [ { "name": "Marker", "components": [ { "type": "FailsInItsFrames" } ] } ] }""");
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int status;
        try { status = GameHost.Run(new[] { "--check-scenes", "--data-dir", Path.Combine(_dir, "data") }, Game()); }
        finally { Console.SetOut(old); }
        Assert.Equal(2, status);
        // Exactly one line may report the fault, however many frames were run. Matching the start
        // also leaves room for a carriage return that splitting on \n keeps at the end of a line.
        Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("error: Level.json: in its first frames, FailsInItsFrames on 'Marker' failed in Update: InvalidOperationException: no picture", StringComparison.Ordinal));
    }
}
