/*
 * Pins down when components get their callbacks and how scene objects are found, switched off and
 * destroyed. Most tests load a small scene of Recorder components, step the game by hand and
 * compare Recorder.Journal, a list of "name:moment" entries, with the expected order. The journal
 * is static and outlives a test, so a test that reads it clears it first, and again before each
 * stretch it wants to see alone. The last two tests use Thrower to check that a failing component
 * is logged without stopping the frame.
 */
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// A and its child A1 start active while B starts inactive, so one scene covers nesting,
    /// sibling order and late activation.
    /// </summary>
    private const string Scene = """
    {
      "objects": [
        { "name": "A", "components": [ { "type": "Recorder" } ],
          "children": [ { "name": "A1", "components": [ { "type": "Recorder" } ] } ] },
        { "name": "B", "active": false, "components": [ { "type": "Recorder" } ] }
      ]
    }
    """;

    [Fact]
    public void Moments_come_in_order_and_an_inactive_object_starts_when_first_activated()
    {
        Recorder.Journal.Clear();
        using var game = TestWorld.Create();
        var world = game.World;
        game.FrameTime = 0.02f; // one physics step per frame
        TestWorld.LoadText(world, Scene);

        // Creation runs through all three objects before anything is enabled, and B is created
        // although it is inactive; it only misses the enabled moment.
        Assert.Equal(new[] { "A:created", "A1:created", "B:created", "A:enabled", "A1:enabled" }, Recorder.Journal);
        Recorder.Journal.Clear();

        game.Step();
        // Physics steps run before starts, so the first physics moment comes the frame after a start.
        Assert.Equal(new[] { "A:start", "A1:start", "A:update", "A1:update", "A:late", "A1:late" }, Recorder.Journal);
        Recorder.Journal.Clear();

        // Activation enables B at once, but its start waits for the next frame, where it falls
        // after the physics of the others and before the first update. B has no physics moment in
        // that frame because it had not started when physics ran.
        world.Find("B")!.SetActive(true);
        Assert.Equal(new[] { "B:enabled" }, Recorder.Journal);
        Recorder.Journal.Clear();
        game.Step();
        Assert.Equal(new[] { "A:physics", "A1:physics", "B:start", "A:update", "A1:update", "B:update", "A:late", "A1:late", "B:late" }, Recorder.Journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_with_the_children()
    {
        Recorder.Journal.Clear();
        using var game = TestWorld.Create();
        var world = game.World;
        TestWorld.LoadText(world, Scene);
        game.Step();
        var a = world.Find("A")!;
        var a1 = world.Find("A/A1")!;

        // Destroy only marks the object: A is not destroyed yet, and the mark already reaches its
        // child A1.
        a.Destroy();
        Assert.False(a.IsDestroyed);
        Assert.True(a1.IsDestroyPending);
        // Cleared after the request, so the disabled and destroyed entries found below must come
        // from the step and not from the call to Destroy.
        Recorder.Journal.Clear();
        game.Step();

        // Still updated in the frame of the request, gone after it: children first.
        Assert.Equal(new[] { "A:update", "A1:update", "A:late", "A1:late", "A1:disabled", "A1:destroyed", "A:disabled", "A:destroyed" },
            Recorder.Journal.Where(j => !j.EndsWith(":physics", StringComparison.Ordinal)));
        Assert.True(a.IsDestroyed && a1.IsDestroyed);
        Assert.Null(world.Find("A"));
        Assert.False(SceneObject.IsAlive(a1));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_a_disabled_component_gets_no_frames()
    {
        Recorder.Journal.Clear();
        using var game = TestWorld.Create();
        var world = game.World;
        TestWorld.LoadText(world, Scene);
        game.Step();
        var a = world.Find("A")!;
        var child = world.Find("A/A1")!;

        // Only A's own flag changes. A1 keeps ActiveSelf true but is inactive in the hierarchy,
        // which is why it comes back when A does.
        a.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        a.SetActive(true);
        // A1 is active again by now, so a missing A1:update can only be due to its component being
        // disabled.
        child.GetComponent<Recorder>()!.Enabled = false;
        Recorder.Journal.Clear();
        game.Step();
        Assert.DoesNotContain("A1:update", Recorder.Journal);
        Assert.Contains("A:update", Recorder.Journal);
    }

    [Fact]
    public void Lookups_find_components_on_ancestors_below_and_by_tag()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        TestWorld.LoadText(world, """
        { "objects": [
          { "name": "Car", "tag": "Vehicle", "components": [ { "type": "Recorder", "label": "car" } ],
            "children": [ { "name": "Volume", "tag": "EnterCar",
              "children": [ { "name": "Hidden", "active": false, "components": [ { "type": "Recorder", "label": "hidden" } ] } ] } ] },
          { "name": "Player", "tag": "Player", "active": false },
          { "name": "Player2", "tag": "Player" }
        ] }
        """);
        var volume = world.Find("Car/Volume")!;
        Assert.Equal("car", volume.GetComponentInParent<Recorder>()!.label);
        // Volume has no Recorder of its own, so the "car" found above came from its parent.
        Assert.Null(volume.GetComponent<Recorder>());

        var active = new List<Recorder>();
        world.Find("Car")!.GetComponentsInChildren(active);
        Assert.Equal(new[] { "car" }, active.Select(r => r.label));
        var all = new List<Recorder>();
        world.Find("Car")!.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(new[] { "car", "hidden" }, all.Select(r => r.label));

        // Player carries the tag too and stands first in the scene, but it is inactive, so the
        // lookup passes over it.
        Assert.Equal("Player2", world.FindWithTag("Player")!.Name);
        Assert.Null(world.FindWithTag("Nobody"));
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        // Bad is made before Good, so Good:update shows that the frame carried on after the
        // exception.
        world.CreateObject("Bad").AddComponent<Thrower>();
        Recorder.Journal.Clear();
        world.CreateObject("Good").AddComponent<Recorder>();
        game.Step();
        Assert.Contains("Good:update", Recorder.Journal);
        Assert.Contains(game.Log.ErrorLines, l => l.Contains("Thrower") && l.Contains("boom"));
    }

    [Fact]
    public void A_fault_in_every_frame_is_told_once_and_its_count_when_the_component_goes_or_the_game_ends()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        var bad = world.CreateObject("Bad");
        bad.AddComponent<Thrower>();
        world.CreateObject("Worse").AddComponent<Thrower>();
        // Emptied so that the exact comparisons below see only lines logged from here on.
        game.Log.ClearCaptured();
        game.Step(50);
        Assert.Equal(new[] { "Thrower on 'Bad' failed in Update: InvalidOperationException: boom", "Thrower on 'Worse' failed in Update: InvalidOperationException: boom" }, game.Log.ErrorLines);

        world.Destroy(bad); // at the frame's end: its Update runs once more
        game.Step();
        // 50 frames before the request and the one that ends in the destruction make 51. Worse ran
        // in the same frames, so its total, told at shutdown, is 51 as well.
        Assert.Equal("Thrower on 'Bad' failed in Update 51 times in all.", game.Log.ErrorLines.Last());
        Heist.Platform.Hosting.PlatformSetup.Shutdown(world);
        Assert.Equal("Thrower on 'Worse' failed in Update 51 times in all.", game.Log.ErrorLines.Last());
        // Two first reports and two totals, although Update failed 102 times.
        Assert.Equal(4, game.Log.ErrorLines.Count());
    }
}

public sealed class Thrower : Component
{
    protected override void OnUpdate() => throw new InvalidOperationException("boom");
}
