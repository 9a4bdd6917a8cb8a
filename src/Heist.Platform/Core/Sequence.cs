namespace Heist.Platform.Core;

/// <summary>A running sequence: a routine of steps that suspends on waits, owned by one component.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator<Wait>> Frames = new(2);
    internal Wait.Kind WaitKind;
    internal double ResumeAt;
    internal long ResumeFrame;

    internal Sequence(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs every sequence of the world. Each frame, after the per-frame moment, sequences whose wait has
/// elapsed resume in the order they were started. A sequence ends when its routine finishes, when it is
/// stopped, or when its owner is destroyed.
/// </summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<Sequence> _running = new();
    private readonly Predicate<Sequence> _isFinished = s => !s.IsRunning;
    private bool _ticking;

    // Frame times add up in floating point; a wait of exactly 2 s must not miss the frame that reaches 2 s.
    internal const double Epsilon = 1e-7;

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner);
        sequence.Frames.Push(routine);
        _running.Add(sequence);
        if (owner.IsDestroyed) { sequence.IsRunning = false; return sequence; }
        Advance(sequence);
        return sequence;
    }

    internal void Stop(Sequence sequence) => sequence.IsRunning = false;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    internal void Tick()
    {
        _ticking = true;
        var time = _world.Time;
        // Sequences started during this pass have already run to their first wait; they are not resumed again.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsDestroyed) { s.IsRunning = false; continue; }
            bool due = s.WaitKind switch
            {
                Wait.Kind.NextFrame => time.FrameCount >= s.ResumeFrame,
                Wait.Kind.GameSeconds => time.FrameCount >= s.ResumeFrame && time.TimeAsDouble + Epsilon >= s.ResumeAt,
                Wait.Kind.RealSeconds => time.FrameCount >= s.ResumeFrame && time.RealTimeAsDouble + Epsilon >= s.ResumeAt,
                _ => true,
            };
            if (due) Advance(s);
        }
        _ticking = false;
        _running.RemoveAll(_isFinished);
    }

    private void Advance(Sequence s)
    {
        var time = _world.Time;
        while (s.IsRunning)
        {
            var top = s.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                _world.Log.Error($"Sequence of {s.Owner} failed: {DebugLog.OneLine(ex.Message)}", ex);
                s.IsRunning = false;
                break;
            }
            if (!s.IsRunning) break;
            if (!more)
            {
                s.Frames.Pop();
                if (s.Frames.Count == 0) { s.IsRunning = false; break; }
                continue; // the outer routine resumes at once
            }
            var wait = top.Current;
            s.WaitKind = wait.Type;
            s.ResumeFrame = time.FrameCount + 1;
            switch (wait.Type)
            {
                case Wait.Kind.Sequence:
                    if (wait.Inner != null) s.Frames.Push(wait.Inner);
                    continue;
                case Wait.Kind.GameSeconds:
                    s.ResumeAt = time.TimeAsDouble + wait.Seconds;
                    break;
                case Wait.Kind.RealSeconds:
                    s.ResumeAt = time.RealTimeAsDouble + wait.Seconds;
                    break;
            }
            return;
        }
        if (!_ticking) _running.RemoveAll(_isFinished);
    }

    internal void RemoveOwnedBy(Component owner) => StopAll(owner);
}
