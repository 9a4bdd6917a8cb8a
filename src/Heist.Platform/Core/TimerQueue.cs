/*
 * Keeps a list of timers, each holding a component, an operation's name and the delegate bound to
 * it. Schedule checks the name and adds a timer; Tick calls those that are due by game time and
 * frame count. Cancelling only marks a timer, and the end of the next Tick removes the marked
 * ones, so Count still includes them until then.
 */
using System.Reflection;

namespace Heist.Platform.Core;

/// <summary>
/// Delayed and repeating calls of a component's own public operations, named as text. The name is resolved
/// when the call is scheduled: a name that is not a public operation without arguments of that component's
/// type writes one error line and schedules nothing, so nothing else can ever be called by mistake.
/// </summary>
public sealed class TimerQueue
{
    private sealed class Timer
    {
        public required Component Owner;
        public required string Operation;
        public required Action Call;
        public double DueAt;
        public float Interval; // negative: once
        public long NotBeforeFrame;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Timer> _timers = new();
    private readonly Predicate<Timer> _isDone = t => t.Cancelled;

    internal TimerQueue(World world) => _world = world;

    public int Count => _timers.Count;

    internal bool Schedule(Component owner, string operation, float delay, float interval)
    {
        // Matches only the overload without parameters. The check below also refuses property
        // accessors (special names) and methods declared on Component or object, such as an
        // inherited ToString.
        var method = owner.TypeInfo.Type.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || method.IsSpecialName || method.IsGenericMethodDefinition ||
            method.DeclaringType == typeof(Component) || method.DeclaringType == typeof(object))
        {
            _world.Log.Error($"{owner.GetType().Name} has no public operation named '{operation}' to call later.");
            return false;
        }
        if (interval >= 0f && interval < 1e-4f)
        {
            _world.Log.Error($"{owner.GetType().Name}.{operation}: a repeating call needs an interval above zero.");
            return false;
        }
        // An Action cannot bind to a method that returns a value, so that kind goes through Invoke
        // and its result is dropped.
        var call = method.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), owner, method)
            : () => method.Invoke(owner, null);
        _timers.Add(new Timer
        {
            Owner = owner, Operation = operation, Call = call, Interval = interval,
            DueAt = _world.Time.TimeAsDouble + Math.Max(0f, delay),
            NotBeforeFrame = _world.Time.FrameCount + 1,
        });
        return true;
    }

    internal void Cancel(Component owner, string? operation)
    {
        // Marks without removing, since a called operation may cancel timers while Tick is walking
        // the list by index.
        foreach (var t in _timers)
            if (t.Owner == owner && (operation == null || t.Operation == operation)) t.Cancelled = true;
    }

    internal void Tick()
    {
        var now = _world.Time.TimeAsDouble;
        var frame = _world.Time.FrameCount;
        // Timers added by the calls below land past this count and wait for a later Tick.
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.Cancelled) continue;
            if (t.Owner.IsDestroyed) { t.Cancelled = true; continue; }
            // A zero or negative delay scheduled in frame 10 runs in frame 11 at the earliest.
            if (frame < t.NotBeforeFrame || now + SequenceRunner.Epsilon < t.DueAt) continue;
            // Counts from the due time, not from now, so lateness does not add up: due at 2.0 with
            // interval 0.5 and called at 2.1, it is next due at 2.5.
            if (t.Interval < 0f) t.Cancelled = true;
            else t.DueAt += t.Interval;
            try { t.Call(); }
            catch (Exception ex) { _world.Log.Error($"{t.Owner.GetType().Name}.{t.Operation} failed: {DebugLog.OneLine(ex.Message)}", ex); }
        }
        _timers.RemoveAll(_isDone);
    }
}
