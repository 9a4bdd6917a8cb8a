using BenchmarkDotNet.Attributes;

namespace Heist.Bench;

/// <summary>
/// A live frame of each scene of the build list (the world stepped with its real systems, then drawn: static
/// batches, the lit shader, minimap, the whole interface) in a window opened as the game opens it, against a
/// bare Raylib-cs loop in the same window drawing the same meshes, interface rectangles and texts (see
/// <see cref="BarePicture"/>). One measurement is one frame. Both again without the minimaps tell what a minimap
/// costs beyond the picture it shows. Needs a display: run it under
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Heist.Bench -- --filter '*RenderBench*'
/// </summary>
[Config(typeof(FrameConfig))]
public class RenderBench
{
    private LiveScene _live = null!;
    private BarePicture _bare = null!;

    public static IEnumerable<string> Scenes => BuildList.Scenes();

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "Sandbox";

    [GlobalSetup(Targets = new[] { nameof(BareRaylib), nameof(LiveFrame) })]
    public void Setup() => Setup(miniMaps: true);

    [GlobalSetup(Targets = new[] { nameof(BareRaylibWithoutMiniMap), nameof(LiveFrameWithoutMiniMap) })]
    public void SetupWithoutMiniMap() => Setup(miniMaps: false);

    private void Setup(bool miniMaps)
    {
        _live = new LiveScene(Scene);
        for (int i = 0; i < 60; i++) _live.Frame(); // past the starts and the batching of still things
        _bare = new BarePicture(_live, miniMaps);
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

    /// <summary>Both without the minimaps: the difference of the two differences is what a minimap costs beyond showing a picture.</summary>
    [Benchmark]
    public void BareRaylibWithoutMiniMap() => _bare.Draw();

    [Benchmark]
    public void LiveFrameWithoutMiniMap() => _live.Frame();
}
