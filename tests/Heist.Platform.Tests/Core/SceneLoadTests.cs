/*
 * Checks how scenes replace one another: at once, in the background, with surviving objects, with
 * a broken file, and while the current scene is being kept. Each test serves scene texts from
 * memory through TextSceneSource, loads the first with LoadNow, requests the second and steps the
 * game. A requested scene takes over during a step, not inside the call that asks for it.
 */
namespace Heist.Platform.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Scenes are loaded by their place in the source's arguments: First is 0 and the other text is
    /// 1.
    /// </summary>
    private const string First = """{ "name": "First", "objects": [ { "name": "Old", "components": [ { "type": "Sequencer" } ] } ] }""";
    private const string Second = """{ "name": "Second", "objects": [ { "name": "New", "components": [ { "type": "Recorder" } ] } ] }""";

    [Fact]
    public void An_immediate_load_replaces_the_scene_at_the_end_of_the_frame_and_ends_its_sequences()
    {
        using var game = TestWorld.Create(new TextSceneSource(First, Second));
        var world = game.World;
        Assert.True(world.LoadNow(0));
        var old = world.Find("Old")!.GetComponent<Sequencer>()!;
        // The wait of 100 s cannot run out in one frame, so only the scene's end can stop the
        // sequence.
        var seq = old.StartSequence(old.GameWait(100f));

        world.Scenes.Load(1);
        Assert.NotNull(world.Find("Old")); // still there during this frame
        game.Step();
        Assert.Null(world.Find("Old"));
        Assert.NotNull(world.Find("New"));
        Assert.True(old.IsDestroyed);
        Assert.False(seq.IsRunning);
        Assert.Equal("Second", world.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Survivors_stay_across_loads()
    {
        using var game = TestWorld.Create(new TextSceneSource(First, Second));
        var world = game.World;
        world.LoadNow(0);
        var keeper = world.CreateObject("Keeper");
        var child = world.CreateObject("Child", keeper.Transform);
        // Called on the child, yet the parent survives as well, as the checks below show.
        child.SurviveSceneLoads();
        world.Scenes.Load(1);
        game.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Same(world.SurvivorScene, child.Scene);
    }

    [Fact]
    public void An_async_load_holds_at_0_9_until_activation_is_allowed_and_is_done_only_once_active()
    {
        var source = new TextSceneSource(First, Second);
        using var game = TestWorld.Create(source);
        var world = game.World;
        world.LoadNow(0);
        // Set after the first scene is loaded, this event blocks the next read and so keeps the
        // progress below 0.9.
        source.HoldReads = new ManualResetEventSlim(false);

        var op = world.Scenes.LoadAsync(1);
        game.Step();
        Assert.InRange(op.Progress, 0f, 0.9f);
        Assert.True(op.Progress < 0.9f);
        source.HoldReads.Set();
        // The read goes on without the game being stepped, so the test waits for it by polling.
        SpinWait.SpinUntil(() => op.Progress >= 0.9f, TimeSpan.FromSeconds(10));

        // Five more frames change nothing while activation is not allowed.
        game.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find("Old"));

        op.AllowActivation = true;
        // Giving permission does not activate the scene by itself; the next frame does.
        Assert.False(op.IsDone);
        game.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(world.Find("Old"));
        Assert.NotNull(world.Find("New"));
    }

    [Fact]
    public void A_broken_scene_is_refused_whole_and_the_current_scene_stays()
    {
        // The first object is valid and the second is not, which would show a scene that had been
        // half built.
        const string broken = """{ "objects": [ { "name": "Half", "components": [ { "type": "Recorder" } ] }, { "name": "X", "components": [ { "type": "Nope" } ] } ] }""";
        using var game = TestWorld.Create(new TextSceneSource(First, broken));
        var world = game.World;
        world.LoadNow(0);
        world.Scenes.Load(1);
        game.Step();
        Assert.NotNull(world.Find("Old"));
        // Not even the valid object is left in the world.
        Assert.Null(world.Find("Half"));
        Assert.Contains(game.Log.ErrorLines, l => l.Contains("unknown component type 'Nope'"));
    }

    [Fact]
    public void A_kept_scene_stays_through_immediate_and_background_loads()
    {
        using var game = TestWorld.Create(new TextSceneSource(First, Second));
        var world = game.World;
        world.LoadNow(0);
        // Set before both requests, so it holds back the immediate load as well as the background
        // one.
        world.Scenes.KeepScene = true;
        world.Scenes.Load(1);
        var op = world.Scenes.LoadAsync(1);
        // With activation allowed and time given for the read, KeepScene is what remains to stop
        // the switch.
        op.AllowActivation = true;
        SpinWait.SpinUntil(() => op.Progress >= 0.9f, TimeSpan.FromSeconds(10));
        game.Step(3);
        Assert.NotNull(world.Find("Old"));
        Assert.Null(world.Find("New"));
        // A background load held back this way does not report itself as done.
        Assert.False(op.IsDone);
    }
}
