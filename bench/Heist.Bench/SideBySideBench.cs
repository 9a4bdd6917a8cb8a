using BenchmarkDotNet.Attributes;

namespace Heist.Bench;

/// <summary>
/// A live frame of a scene (the world stepped with its real systems, then drawn: static batches, the lit shader,
/// minimap, the whole interface) in a window opened as the game opens it, against a bare Raylib-cs loop in the same
/// window drawing the same picture as a careful program would (see <see cref="FairPicture"/>). One measurement
/// is one frame. Both again without the minimaps tell what a minimap costs beyond the picture it shows.
/// </summary>
public abstract class SideBySideBench
{
    private LiveScene _live = null!;
    private FairPicture _bare = null!;

    /// <summary>The scene in its window, past its start (its still things batched, the minimap's ground laid).</summary>
    protected abstract LiveScene Open();

    [GlobalSetup(Targets = new[] { nameof(BareRaylib), nameof(LiveFrame) })]
    public void Setup() => Setup(miniMaps: true);

    [GlobalSetup(Targets = new[] { nameof(BareRaylibWithoutMiniMap), nameof(LiveFrameWithoutMiniMap) })]
    public void SetupWithoutMiniMap() => Setup(miniMaps: false);

    private void Setup(bool miniMaps)
    {
        _live = Open();
        _bare = new FairPicture(_live, miniMaps);
        if (miniMaps) return;
        LevelViews.MiniMaps(_live, on: false);
        _live.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _live.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _bare.Draw();

    /// <summary>The game's frame: the world steps, then the picture is drawn.</summary>
    [Benchmark]
    public void LiveFrame() => _live.Frame();

    [Benchmark]
    public void BareRaylibWithoutMiniMap() => _bare.Draw();

    [Benchmark]
    public void LiveFrameWithoutMiniMap() => _live.Frame();
}
