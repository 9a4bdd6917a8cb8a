namespace Heist.Platform.Core;

/// <summary>
/// A bound event list: callbacks attached when the scene is authored (target object, component type, public
/// operation, optional argument) or added in code. Invoking it calls each in order. Entries whose target has
/// been destroyed are skipped.
/// </summary>
public class EventList
{
    private readonly List<Entry> _entries = new();

    public readonly struct Entry
    {
        public Entry(Action call, Component? target, string description)
        {
            Call = call;
            Target = target;
            Description = description;
        }

        public Action Call { get; }
        /// <summary>The component the call lands on, when authored; lets a destroyed target be skipped.</summary>
        public Component? Target { get; }
        public string Description { get; }
    }

    public int Count => _entries.Count;
    public IReadOnlyList<Entry> Entries => _entries;

    public void AddListener(Action call) => _entries.Add(new Entry(call, null, call.Method.Name));

    public void RemoveListener(Action call)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Call == call) { _entries.RemoveAt(i); return; }
    }

    public void RemoveAllListeners() => _entries.Clear();

    internal void AddBound(Action call, Component? target, string description) => _entries.Add(new Entry(call, target, description));

    /// <summary>Calls every entry in order. A failing entry is logged by the world and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target != null && e.Target.IsDestroyed) continue;
            if (e.Target != null)
            {
                var world = e.Target.World;
                try { e.Call(); }
                catch (Exception ex) { world.Log.Error($"Event entry {e.Description} failed: {ex.GetType().Name}: {DebugLog.OneLine(ex.Message)}", ex); }
            }
            else e.Call();
        }
    }
}
