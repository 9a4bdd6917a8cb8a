namespace Heist.Platform.Core;

/// <summary>What a sequence waits for before it resumes. A small value type, so yielding one allocates nothing.</summary>
public readonly struct Wait
{
    public enum Kind : byte { NextFrame, GameSeconds, RealSeconds, Sequence }

    public readonly Kind Type;
    public readonly float Seconds;
    public readonly IEnumerator<Wait>? Inner;

    private Wait(Kind type, float seconds, IEnumerator<Wait>? inner)
    {
        Type = type;
        Seconds = seconds;
        Inner = inner;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume on the first frame after this many seconds of game time (stands still at time scale 0).</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.GameSeconds, seconds, null);

    /// <summary>Resume on the first frame after this many seconds of real time (runs on while paused).</summary>
    public static Wait ForRealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Run another sequence to completion, then resume.</summary>
    public static Wait For(IEnumerator<Wait> inner) => new(Kind.Sequence, 0f, inner);
}
