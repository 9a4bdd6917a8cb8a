using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Dynamics;

namespace Heist.Platform.Physics;

/// <summary>
/// Collects the contacts that begin during a physics step and the trigger entries found after it, then tells the
/// components of the objects on both sides. The library reports a new contact on each of its two bodies, so each
/// pair is taken once per step; velocities are read when the contact begins, before the solver has answered it.
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsSystem _physics;
    private readonly List<(Collider A, Collider B, Vector3 RelativeVelocity)> _collisions = new();
    private readonly List<(Collider Trigger, Collider Other)> _entries = new();
    private readonly HashSet<Arbiter> _seen = new();
    private readonly List<ICollisionHandler> _collisionHandlers = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();

    public ContactEvents(PhysicsSystem physics)
    {
        _physics = physics;
        OnBeginCollide = BeginCollide;
    }

    /// <summary>Cached handler, attached to every simulated body.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    private void BeginCollide(Arbiter arbiter)
    {
        if (!_seen.Add(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        var a = _physics.ColliderOf(data.Key.Key1);
        var b = _physics.ColliderOf(data.Key.Key2);
        if (a == null || b == null) return;
        var va = arbiter.Body1.Velocity.ToNumerics();
        var vb = arbiter.Body2.Velocity.ToNumerics();
        _collisions.Add((a, b, vb - va));
    }

    public void AddEntry(Collider trigger, Collider other) => _entries.Add((trigger, other));

    /// <summary>Hands out this step's moments: collisions first, then trigger entries.</summary>
    public void Deliver(World world)
    {
        _seen.Clear();
        for (int i = 0; i < _collisions.Count; i++)
        {
            var (a, b, rel) = _collisions[i];
            // Each side hears of the other, with the other's velocity relative to its own.
            if (a.Registered) SendCollision(world, a, new Collision(b, rel));
            if (b.Registered) SendCollision(world, b, new Collision(a, -rel));
        }
        _collisions.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var (trigger, other) = _entries[i];
            if (trigger.Registered) SendTrigger(world, trigger, other);
            if (other.Registered) SendTrigger(world, other, trigger);
        }
        _entries.Clear();
    }

    private void SendCollision(World world, Collider self, Collision collision)
    {
        Gather(self, _collisionHandlers);
        for (int i = 0; i < _collisionHandlers.Count; i++)
        {
            var h = _collisionHandlers[i];
            var c = (Component)h;
            if (!c.IsActiveAndEnabled) continue;
            try { h.OnCollision(collision); }
            catch (Exception ex) { Report(world, c, "OnCollision", ex); }
        }
    }

    private void SendTrigger(World world, Collider self, Collider other)
    {
        Gather(self, _triggerHandlers);
        for (int i = 0; i < _triggerHandlers.Count; i++)
        {
            var h = _triggerHandlers[i];
            var c = (Component)h;
            if (!c.IsActiveAndEnabled) continue;
            try { h.OnTriggerEnter(other); }
            catch (Exception ex) { Report(world, c, "OnTriggerEnter", ex); }
        }
    }

    /// <summary>The handlers among the components of the collider's object and, when it differs, of its rigid body's object.</summary>
    private static void Gather<T>(Collider self, List<T> into) where T : class
    {
        into.Clear();
        var own = self.SceneObject;
        AddAll(own, into);
        var owner = self.Owner;
        if (owner != own) AddAll(owner, into);
    }

    private static void AddAll<T>(SceneObject obj, List<T> into) where T : class
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T handler) into.Add(handler);
    }

    private static void Report(World world, Component c, string moment, Exception ex) =>
        world.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' failed in {moment}: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}", ex);
}
