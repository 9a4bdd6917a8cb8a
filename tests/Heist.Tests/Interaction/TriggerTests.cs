/*
 * Checks components that react to physics contact or to passing game time, each in a small scene
 * loaded from JSON. Bodies are given a set velocity with gravity off, so their paths and impact
 * speeds are known in advance. The tests then run the game for a span and read listener counts,
 * played sounds or destroyed flags.
 */
using System.Numerics;
using Heist.Platform.Physics;

namespace Heist.Tests.Interaction;

/// <summary>One-shot trigger volumes, impact sounds and objects that remove themselves.</summary>
public class TriggerTests
{
    /// <summary>
    /// The zone reaches from z -1 to 1, and both bodies start outside it. The crate goes first
    /// because a volume wrongly spent by it would leave nothing for the player to fire.
    /// </summary>
    [Fact]
    public void A_volume_fires_once_for_the_player_and_only_the_player_spends_it()
    {
        using var g = new GameWorld();
        g.LoadText("""
        { "objects": [
          { "name": "Lamp", "active": false },
          { "name": "Zone", "components": [ {"type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2]},
              {"type": "TriggerEvents", "interactEvent": [{"target": "Lamp", "component": "SceneObject", "method": "SetActive", "arg": true}]} ] },
          { "name": "Crate", "position": [0, 0, -4], "components": [ {"type": "BoxCollider", "size": [0.5, 0.5, 0.5]}, {"type": "Rigidbody", "useGravity": false} ] },
          { "name": "Runner", "tag": "Player", "position": [0, 0, -8], "components": [ {"type": "SphereCollider", "radius": 0.3}, {"type": "Rigidbody", "useGravity": false} ] } ] }
        """);
        var zone = g.World.Find("Zone")!.GetComponent<TriggerEvents>()!;
        var lamp = g.World.Find("Lamp")!;
        int fired = 0;
        // Added beside the authored listener that lights the lamp, so the count and the lamp both
        // follow from the same event.
        zone.interactEvent.AddListener(() => fired++);
        g.Game.Step();

        // The crate passes through first: nothing.
        Send(g, "Crate", 1f);
        Assert.Equal(0, fired);
        Assert.False(zone.activated);

        // The player goes in, out, and in again: once.
        Send(g, "Runner", 1f);
        Send(g, "Runner", -1f);
        Send(g, "Runner", 1f);
        Assert.Equal(1, fired);
        Assert.True(lamp.ActiveSelf);
        Assert.True(zone.activated);
    }

    // Moves a body straight through the zone at 8 m/s along z.
    private static void Send(GameWorld g, string name, float direction)
    {
        var body = g.World.Find(name)!.GetComponent<Rigidbody>()!;
        // Starts 4 m before the centre on the side it comes from. At 8 m/s for 1.1 s it covers up
        // to 8.8 m, which takes it clear of the far face.
        body.Transform.Position = new Vector3(0, 0, -4 * direction);
        g.Game.Step();
        body.Velocity = new Vector3(0, 0, 8 * direction);
        g.Game.RunSeconds(1.1f);
        // Without gravity the body would otherwise drift on while the next one is being sent.
        body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// LoadState raises OnSaveEvent just when activated is already set, so a spent volume restores
    /// its result and an unspent one stays quiet.
    /// </summary>
    [Fact]
    public void Loading_an_armed_volume_fires_nothing()
    {
        using var g = new GameWorld();
        g.LoadText("""{ "objects": [ { "name": "Zone", "components": [ {"type": "BoxCollider", "isTrigger": true}, {"type": "TriggerEvents"} ] } ] }""");
        var zone = g.World.Find("Zone")!.GetComponent<TriggerEvents>()!;
        int saved = 0;
        zone.OnSaveEvent.AddListener(() => saved++);
        zone.LoadState();
        Assert.Equal(0, saved);
        zone.activated = true;
        zone.LoadState();
        Assert.Equal(1, saved);
    }

    /// <summary>
    /// The limit is exclusive: exactly 2 m/s is silent. The pot's underside starts at 1.75 and the
    /// floor's top is at 0.5, so even at 1.5 m/s it crosses the 1.25 m in about 0.83 s, well within
    /// the run.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(2.0f, false)]
    [InlineData(1.5f, false)]
    public void An_impact_faster_than_two_metres_a_second_sounds(float speed, bool heard)
    {
        using var g = new GameWorld();
        // No gravity and no drag: the pot meets the floor at exactly the speed it was given.
        g.LoadText("""
        { "assets": { "thud": {"kind": "AudioClip", "path": "Audio/Impact.ogg"} },
          "objects": [
          { "name": "Floor", "components": [ {"type": "BoxCollider", "size": [10, 1, 10]} ] },
          { "name": "Pot", "position": [0, 2, 0],
            "components": [ {"type": "SphereCollider", "radius": 0.25}, {"type": "Rigidbody", "useGravity": false, "drag": 0, "angularDrag": 0},
                            {"type": "CollideEvent", "collideSound": "thud"} ] } ] }
        """);
        var pot = g.World.Find("Pot")!.GetComponent<Rigidbody>()!;
        g.Game.Step(3);
        pot.Velocity = new Vector3(0, -speed, 0);
        g.Game.RunSeconds(1.5f);

        // Sounds are recorded by the clip's file name, Impact, not by its asset key, thud.
        Assert.Equal(heard ? new[] { "Impact" } : Array.Empty<string>(), g.Played);
    }

    /// <summary>
    /// The first two seconds exceed the delay but pass while the object is off. After that 0.5 s
    /// and 0.6 s of running time add up to 1.1 s, just over the delay, and the paused two seconds
    /// between them do not count.
    /// </summary>
    [Fact]
    public void A_timed_object_removes_itself_after_its_delay_of_game_time_from_when_it_first_shows()
    {
        using var g = new GameWorld();
        g.LoadText("""
        { "objects": [ { "name": "Flare", "active": false, "components": [ {"type": "DestroyDelay", "destroyDelay": 1} ],
                         "children": [ { "name": "Spark" } ] } ] }
        """);
        var flare = g.World.Find("Flare")!;
        // Taken while the child still exists, so its destroyed flag can be read after the parent
        // goes.
        var spark = g.World.Find("Flare/Spark")!;
        g.Game.RunSeconds(2f);
        Assert.False(flare.IsDestroyed, "it waits until it is switched on");

        flare.SetActive(true);
        g.Game.RunSeconds(0.5f);
        g.World.Time.TimeScale = 0f;
        g.Game.RunSeconds(2f);
        Assert.False(flare.IsDestroyed, "paused, the delay stands still");
        g.World.Time.TimeScale = 1f;
        g.Game.RunSeconds(0.6f);
        Assert.True(flare.IsDestroyed);
        Assert.True(spark.IsDestroyed);
    }
}
