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

    public float Progress => IsDone ? 1f : MathF.Min(0.9f, Volatile.Read(ref _readProgress));

    internal Task<object>? Reading { get; set; }

    internal void Report(float value) => Volatile.Write(ref _readProgress, 0.9f * Math.Clamp(value, 0f, 1f));
}
