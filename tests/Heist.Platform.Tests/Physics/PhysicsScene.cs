/*
 * Creates a headless game and fills its world with box colliders, rigid bodies and a floor, so a
 * physics test can state its scene in a few lines. The game lives as long as the scene, so tests
 * hold the scene in a using.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Physics;

namespace Heist.Platform.Tests.Physics;

/// <summary>Builds small physics worlds in code for the tests.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Game = HeadlessGame.Create();

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public PhysicsSystem Physics => World.GetSystem<PhysicsSystem>()!;

    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, string? tag = null,
        bool trigger = false, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent);
        // Set after parenting and in world space: a box at z = 3 under a parent at z = 4 stands at
        // z = 3.
        o.Transform.Position = position;
        o.Layer = layer;
        if (tag != null) o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Adds no collider, so the object needs one of its own or on a child to be hit.
    /// </summary>
    public Rigidbody Body(SceneObject o, bool kinematic = false, float mass = 1f)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public SceneObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    public void Dispose() => Game.Dispose();
}

/// <summary>Counts the contact moments its object gets.</summary>
public sealed class ContactRecorder : Component, ITriggerHandler, ICollisionHandler
{
    public readonly List<Collider> Entered = new();
    public readonly List<Collision> Collisions = new();

    public void OnTriggerEnter(Collider other) => Entered.Add(other);
    public void OnCollision(Collision collision) => Collisions.Add(collision);
}
