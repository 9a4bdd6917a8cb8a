using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Heist.Platform.Physics;

/// <summary>
/// Finds, after each physics step, which colliders overlap which trigger volumes, and reports each pair once
/// when it begins. Leaving is only remembered, so that coming back in counts as a new entry. A pair needs at
/// least one moving body: two static colliders never enter each other. Triggers do not meet triggers.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsSystem _physics;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private HashSet<long> _inside = new();
    private HashSet<long> _insideBefore = new();

    public TriggerTracker(PhysicsSystem physics) => _physics = physics;

    public void Update(List<Collider> triggers, ContactEvents events)
    {
        (_inside, _insideBefore) = (_insideBefore, _inside);
        _inside.Clear();
        var tree = _physics.Library.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var shape = trigger.Shape;
            if (shape == null) continue;
            var triggerBody = shape.RigidBody;
            bool triggerMoves = triggerBody.MotionType != MotionType.Static;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, box);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape otherShape) continue;
                var otherBody = otherShape.RigidBody;
                if (otherBody == triggerBody) continue;
                if (!triggerMoves && otherBody.MotionType == MotionType.Static) continue;
                var other = _physics.ColliderOf(otherShape.ShapeId);
                if (other == null || other.BuiltAsTrigger) continue;
                if (!Overlaps(shape, otherShape)) continue;
                long key = ((long)trigger.Id << 32) | (uint)other.Id;
                if (_inside.Add(key) && !_insideBefore.Contains(key)) events.AddEntry(trigger, other);
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var oa = a.RigidBody.Orientation;
        var ob = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position;
        var pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }
}
