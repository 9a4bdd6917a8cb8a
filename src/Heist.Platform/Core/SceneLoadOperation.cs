namespace Heist.Platform.Core;

/// <summary>
/// A scene being loaded in the background. <see cref="Progress"/> rises to 0.9 while the data is read and
/// stays there until <see cref="AllowActivation"/> is set; the new scene then replaces the current one at the
/// end of a frame, and only then is the load <see cref="IsDone"/> (progress 1).
/// </summary>
public sealed class SceneLoadOperation
{
    private float _readProgress;

    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; internal set; }
    /// <summary>Why the load failed, once it has; the current scene then stays.</summary>
    public string? Error { get; internal set; }

    /// <summary>
    /// How far the reading had got at the start of this frame: the game sees the background read only at frame
    /// starts, so that what it does with it depends on frames, not on how fast another thread happened to be.
    /// </summary>
    public float Progress => IsDone ? 1f : _seenProgress;

    internal Task<object>? Reading { get; set; }

    private float _seenProgress;

    /// <summary>Whether the reading had finished at the start of this frame (then the scene may be activated).</summary>
    internal bool ReadSeenDone { get; private set; }

    /// <summary>The reading as it stands this instant, on the reading thread's side.</summary>
    internal (float Progress, bool Done) Live => (MathF.Min(0.9f, Volatile.Read(ref _readProgress)), Reading?.IsCompleted ?? false);

    /// <summary>What the game sees of the reading until the next frame starts.</summary>
    internal void See(float progress, bool done)
    {
        _seenProgress = progress;
        ReadSeenDone = done;
    }

    internal void Report(float value) => Volatile.Write(ref _readProgress, 0.9f * Math.Clamp(value, 0f, 1f));
}
