/*
 * Checks what components hear when colliders meet: trigger entries and collisions. ContactRecorder
 * logs what reaches its object, and tests put one on either side to compare the two accounts. An
 * entry is reported once, when the overlap begins, and again only after the two have parted.
 * TriggerThrower fails on purpose, to show that one faulty handler does not silence the others.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Entering_a_trigger_tells_both_sides_once_per_entry()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var walker = s.Box("Walker", new Vector3(-5, 1, 0), new Vector3(0.5f, 1.8f, 0.5f));
        s.Body(walker, kinematic: true);
        var walkerLog = walker.AddComponent<ContactRecorder>();

        // Three frames after the move make sure that physics steps at the new place, since not
        // every frame contains a physics step.
        void WalkTo(float x)
        {
            walker.Transform.Position = new Vector3(x, 1, 0);
            s.Game.Step(3);
        }

        WalkTo(-4f);
        Assert.Empty(zoneLog.Entered);
        WalkTo(-0.5f);
        // This position and the next are still inside the zone, which spans x = -1 to 1, so they
        // must not count as new entries.
        WalkTo(0f);
        WalkTo(0.5f);
        Assert.Single(zoneLog.Entered);
        Assert.Same(walker, zoneLog.Entered[0].SceneObject);
        Assert.Single(walkerLog.Entered);
        Assert.Same(zone, walkerLog.Entered[0].SceneObject);

        WalkTo(4f);
        WalkTo(0f);
        Assert.Equal(2, zoneLog.Entered.Count);
        Assert.Equal(2, walkerLog.Entered.Count);
        Assert.Empty(zoneLog.Collisions);
    }

    [Fact]
    public void Static_colliders_and_switched_off_components_do_not_enter()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        // The pillar has no body and so is static; it overlaps the zone from the start without
        // entering it.
        s.Box("Pillar", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
        var crate = s.Box("Crate", new Vector3(0.5f, 1, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        s.Body(crate, kinematic: true);
        // Switched off before the first step, so the crate's entry happens while nobody is
        // listening.
        zoneLog.Enabled = false;
        s.Game.Step(3);
        Assert.Empty(zoneLog.Entered);

        // The crate is still inside: switching the listener on later reports nothing, the entry is spent.
        zoneLog.Enabled = true;
        s.Game.Step(3);
        Assert.Empty(zoneLog.Entered);
    }

    [Fact]
    public void A_dropped_box_reports_its_impact_speed_to_both_sides()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<ContactRecorder>();
        var box = s.Box("Box", new Vector3(0, 3.5f, 0), Vector3.One);
        s.Body(box);
        var boxLog = box.AddComponent<ContactRecorder>();
        s.Game.RunSeconds(2f);

        // Take(1) lets a bounce add later collisions, while Single still fails if there was none
        // at all.
        var first = Assert.Single(boxLog.Collisions.Take(1));
        Assert.Same(floor, first.SceneObject);
        // Falling 3 m: about 7.7 m/s at the floor.
        Assert.InRange(first.RelativeVelocity.Length(), 6.5f, 8.5f);
        Assert.True(first.RelativeVelocity.Y > 0, "the floor rises towards the box");
        var mirror = floorLog.Collisions[0];
        Assert.Same(box, mirror.SceneObject);
        // Each side is told the other's velocity relative to its own, so the two reports are equal
        // and opposite.
        Assert.Equal(-first.RelativeVelocity, mirror.RelativeVelocity);
        // Resting afterwards begins no new contact every step.
        Assert.True(boxLog.Collisions.Count <= 3, $"{boxLog.Collisions.Count} collisions");
    }

    [Fact]
    public void A_fault_in_a_reaction_is_logged_and_the_others_still_hear()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<TriggerThrower>();
        var zoneLog = zone.AddComponent<ContactRecorder>();
        // Starts inside the zone: an overlap present at the first step counts as an entry, so no
        // walking is needed.
        var walker = s.Box("Walker", new Vector3(0, 1, 0), new Vector3(0.5f, 1.8f, 0.5f));
        s.Body(walker, kinematic: true);
        s.Game.Step(2);
        Assert.Single(zoneLog.Entered);
        // The exception does not come out of Step; it ends up in the game's error log, with the
        // component, the object and the method named.
        Assert.Contains(s.Game.Log.ErrorLines, l => l.Contains("TriggerThrower on 'Zone' failed in OnTriggerEnter"));
    }
}

public sealed class TriggerThrower : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
}
