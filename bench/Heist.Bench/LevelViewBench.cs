using BenchmarkDotNet.Attributes;

namespace Heist.Bench;

/// <summary>
/// The gameplay scene in play at the busiest views of its levels (<see cref="LevelViews"/>), drawn as
/// <see cref="RenderBench"/> draws a scene: one measurement is one frame against a bare Raylib-cs loop drawing the
/// same meshes and interface, and both again without the minimap. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Heist.Bench -- --filter '*LevelViewBench*'
/// </summary>
[Config(typeof(FrameConfig))]
public class LevelViewBench
{
    private LiveScene _live = null!;
    private BarePicture _bare = null!;

    /// <summary>Level index and view: where the player stands, and which way the walking camera looks.</summary>
    [ParamsSource(nameof(Views))]
    public string View { get; set; } = "0 street";

    public static IEnumerable<string> Views() => LevelViews.Names();

    [GlobalSetup(Targets = new[] { nameof(BareRaylib), nameof(LiveFrame) })]
    public void Setup() => Setup(miniMaps: true);

    [GlobalSetup(Targets = new[] { nameof(BareRaylibWithoutMiniMap), nameof(LiveFrameWithoutMiniMap) })]
    public void SetupWithoutMiniMap() => Setup(miniMaps: false);

    private void Setup(bool miniMaps)
    {
        _live = LevelViews.Open(View);
        _bare = new BarePicture(_live, miniMaps);
        if (miniMaps) return;
        LevelViews.MiniMaps(_live, on: false);
        _live.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _live.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _bare.Draw();

    [Benchmark]
    public void LiveFrame() => _live.Frame();

    [Benchmark]
    public void BareRaylibWithoutMiniMap() => _bare.Draw();

    [Benchmark]
    public void LiveFrameWithoutMiniMap() => _live.Frame();
}
