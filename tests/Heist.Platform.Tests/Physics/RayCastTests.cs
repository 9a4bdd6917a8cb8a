/*
 * Checks ray casts, sphere casts and sphere overlaps against boxes placed in a small physics
 * scene. Each test makes its own PhysicsScene, adds boxes by centre and full size, then queries
 * s.Physics with an origin, a direction, a reach and a layer mask. Expected distances follow from
 * the near face of a box, which lies half its depth before its centre. Where a box is moved, the
 * game is stepped before the next query.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Platform.Tests.Physics;

public class RayCastTests
{
    // A wall on the default layer at z = 2 stands in front of a tagged item on the interact layer at z = 5.
    [Theory]
    [InlineData(new[] { Layers.Default, Layers.Interact }, "Wall", 1.5f)]
    [InlineData(new[] { Layers.Interact }, "Item", 4.5f)]
    [InlineData(new[] { Layers.Item }, null, 0f)]
    public void Nearest_hit_on_the_masked_layers(int[] layers, string? expected, float distance)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 1));
        s.Box("Item", new Vector3(0, 1, 5), Vector3.One, Layers.Interact, "Pickup");
        bool found = s.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, LayerMask.Of(layers), out var hit);
        Assert.Equal(expected != null, found);
        // In the case that expects no hit there is nothing in hit to compare, so the test ends
        // here.
        if (expected == null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        // The wall is centred at z = 2 and 1 m deep, so its near face is at 1.5; the item's is at
        // 5 - 0.5 = 4.5. The ray starts at z = 0, so the distance is also the z of the hit point.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Max_distance_stops_the_ray_and_a_bad_direction_finds_nothing()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        var origin = new Vector3(0, 1, 0);
        // The near face is at 4.5, so a reach of 4 falls short while 4.6 just gets there, even
        // with a direction three units long.
        Assert.False(s.Physics.RayCast(origin, Vector3.UnitZ, 4f, LayerMask.Everything));
        Assert.True(s.Physics.RayCast(origin, Vector3.UnitZ * 3f, 4.6f, LayerMask.Everything));
        // A direction of zero length or with NaN in it must answer false and not throw.
        Assert.False(s.Physics.RayCast(origin, Vector3.Zero, 10f, LayerMask.Everything));
        Assert.False(s.Physics.RayCast(origin, new Vector3(float.NaN, 0, 0), 10f, LayerMask.Everything));
    }

    [Fact]
    public void Hit_names_the_rigid_body_owner_and_the_collider_of_a_child()
    {
        using var s = new PhysicsScene();
        var car = s.World.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 1, 4);
        s.Body(car, kinematic: true);
        var door = s.Box("Door", new Vector3(0, 1, 3), new Vector3(2, 1, 0.2f), parent: car.Transform);
        Assert.True(s.Physics.RayCast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        // The hit names two objects: SceneObject is the car, which owns the rigid body, and
        // Collider leads to the door that was struck. Code that needs the exact part must go
        // through Collider.
        Assert.Same(car, hit.SceneObject);
        Assert.Same(door, hit.Collider.SceneObject);
        // The door is 0.2 m thick and centred at z = 3, so its near face is at 3 - 0.1 = 2.9.
        Assert.Equal(2.9f, hit.Distance, 3);
    }

    [Fact]
    public void Triggers_are_hit_as_the_global_setting_says_unless_the_cast_says_otherwise()
    {
        using var s = new PhysicsScene();
        s.Box("Zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true);
        s.Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        var origin = new Vector3(0, 1, 0);
        // The zone's face at 1.5 comes before the wall's at 4.5, so the name of the hit tells
        // whether triggers counted. Both values of the setting are tried, first without an
        // argument and then with the one that overrules it.
        s.Physics.QueriesHitTriggers = true;
        s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit);
        Assert.Equal("Zone", hit.SceneObject.Name);
        s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything, out hit, QueryTriggers.Ignore);
        Assert.Equal("Wall", hit.SceneObject.Name);
        s.Physics.QueriesHitTriggers = false;
        s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything, out hit);
        Assert.Equal("Wall", hit.SceneObject.Name);
        s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything, out hit, QueryTriggers.Collide);
        Assert.Equal("Zone", hit.SceneObject.Name);
    }

    [Fact]
    public void Switched_off_and_moved_colliders_are_seen_as_they_are_now()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 1, 3), Vector3.One);
        var origin = new Vector3(0, 1, 0);
        Assert.True(s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything));
        wall.SetActive(false);
        // No step lies between switching off and this cast, so the change must show at once.
        Assert.False(s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything));
        // Switched on again before the move, so that the miss at the old place comes from the new
        // position and not from the wall being off.
        wall.SetActive(true);
        wall.Transform.Position = new Vector3(5, 1, 3);
        s.Game.Step(2);
        Assert.False(s.Physics.RayCast(origin, Vector3.UnitZ, 10f, LayerMask.Everything));
        Assert.True(s.Physics.RayCast(new Vector3(5, 1, 0), Vector3.UnitZ, 10f, LayerMask.Everything));
    }
}

public class SphereCastTests
{
    // A wall from z = 1.5 to 2.5; a post beside the line, 0.3 m clear of it.
    [Theory]
    [InlineData(0f, 0.25f, 1.25f)] // straight at the wall: stops a radius short of it
    [InlineData(0f, 0.75f, 0.75f)]
    [InlineData(2f, 0.25f, -1f)] // beside the wall: passes
    public void A_sphere_stops_its_radius_short_of_what_it_meets(float x, float radius, float distance)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1, 2), new Vector3(2, 2, 1));
        bool found = s.Physics.SphereCast(new Vector3(x, 1, 0), radius, Vector3.UnitZ, 5f, LayerMask.Everything, out var hit);
        // A negative distance in the case data means that no hit is expected. At x = 2 the wall
        // ends at x = 1, so a sphere of radius 0.25 passes 0.75 m clear.
        Assert.Equal(distance >= 0f, found);
        if (!found) return;
        // The distance is how far the centre travels: 1.5 - 0.25 = 1.25, or 1.5 - 0.75 = 0.75. The
        // hit point lies on the wall itself, so its z stays 1.5 for both radii.
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(1.5f, hit.Point.Z, 2);
        // Rounded to whole numbers, so small errors in the normal do not matter.
        Assert.Equal(-Vector3.UnitZ, Vector3.Round(hit.Normal));
    }

    [Fact]
    public void A_sphere_meets_what_a_ray_along_its_middle_slips_past_and_overlaps_are_found()
    {
        using var s = new PhysicsScene();
        s.Box("Post", new Vector3(0.5f, 1, 3), new Vector3(0.4f, 2, 0.4f));
        var origin = new Vector3(0, 1, 0);
        // The post begins at x = 0.5 - 0.2 = 0.3, so a ray along x = 0 misses it, while a sphere
        // of radius 0.4 on the same line touches it.
        Assert.False(s.Physics.RayCast(origin, Vector3.UnitZ, 5f, LayerMask.Everything));
        Assert.True(s.Physics.SphereCast(origin, 0.4f, Vector3.UnitZ, 5f, LayerMask.Everything, out var hit));
        Assert.Equal("Post", hit.SceneObject.Name);
        // The post's near face is at z = 2.8. A sphere at 2.6 reaches 2.9 and overlaps; one at 2.2
        // reaches only 2.5.
        Assert.True(s.Physics.CheckSphere(new Vector3(0.5f, 1, 2.6f), 0.3f, LayerMask.Everything));
        Assert.False(s.Physics.CheckSphere(new Vector3(0.5f, 1, 2.2f), 0.3f, LayerMask.Everything));
        // The centre is inside the post here, so only the layer mask can make the answer false.
        Assert.False(s.Physics.CheckSphere(new Vector3(0.5f, 1, 3), 0.3f, LayerMask.Of(Layers.Item)));
    }
}
