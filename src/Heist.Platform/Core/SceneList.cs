namespace Heist.Platform.Core;

/// <summary>Scene loading by build index.</summary>
public sealed class SceneList
{
    private readonly World _world;

    internal SceneList(World world, ISceneSource? source)
    {
        _world = world;
        Source = source;
    }

    public ISceneSource? Source { get; }
    public int Count => Source?.Count ?? 0;
    public Scene? ActiveScene { get; internal set; }

    /// <summary>
    /// While set, the current scene stays: loads asked for are dropped and background loads are never
    /// activated. For measuring one scene for as long as it takes (the splash screen moves on by itself).
    /// </summary>
    public bool KeepScene { get; set; }

    internal int? PendingLoad { get; private set; }
    internal SceneLoadOperation? PendingAsync { get; private set; }

    /// <summary>Replaces the current scene with another at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (!CheckIndex(buildIndex)) return;
        PendingLoad = buildIndex;
    }

    /// <summary>Starts reading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!CheckIndex(buildIndex)) { op.Error = $"No scene with build index {buildIndex}"; return op; }
        var source = Source!;
        op.Reading = Task.Run(() => source.Read(buildIndex, op.Report));
        PendingAsync = op;
        return op;
    }

    /// <summary>
    /// What the game is to see of a background read at a frame's start; null sees it as it stands. A recording
    /// notes the answer, a replay gives the recorded one.
    /// </summary>
    internal Func<SceneLoadOperation, (float Progress, bool Done)>? ReadingWatch { get; set; }

    /// <summary>At a frame's start: the background read as the game sees it for the frame.</summary>
    internal void SeeReading()
    {
        if (PendingAsync is not { } op) return;
        var (progress, done) = ReadingWatch?.Invoke(op) ?? op.Live;
        op.See(progress, done);
    }

    internal void ClearPendingLoad() => PendingLoad = null;
    internal void ClearPendingAsync() => PendingAsync = null;

    private bool CheckIndex(int buildIndex)
    {
        if (Source != null && buildIndex >= 0 && buildIndex < Source.Count) return true;
        _world.Log.Error($"No scene with build index {buildIndex} in the build list ({Count} scenes).");
        return false;
    }
}
