using BenchmarkDotNet.Attributes;
using Heist.Platform.Ui;

namespace Heist.Bench;

/// <summary>
/// A live frame of each scene of the build list (the world stepped with its real systems, then drawn: static
/// batches, the lit shader, minimap, the whole interface) in a window opened as the game opens it, against a
/// bare Raylib-cs loop in the same window drawing the same meshes, interface rectangles and texts (see
/// <see cref="BarePicture"/>). One measurement is one frame. The same frame with the minimap switched off tells
/// what the minimap costs. Needs a display: run it under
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
    public void Setup() => Setup(miniMap: true);

    [GlobalSetup(Target = nameof(LiveFrameWithoutMiniMap))]
    public void SetupWithoutMiniMap() => Setup(miniMap: false);

    private void Setup(bool miniMap)
    {
        _live = new LiveScene(Scene);
        if (!miniMap)
            foreach (var c in _live.World.Components)
                if (c is MiniMap map) map.Enabled = false;
        for (int i = 0; i < 60; i++) _live.Frame(); // past the starts and the batching of still things
        _bare = new BarePicture(_live);
    }

    [GlobalCleanup]
    public void Cleanup() => _live.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _bare.Draw();

    /// <summary>The game's frame: the world steps, then the picture is drawn.</summary>
    [Benchmark]
    public void LiveFrame() => _live.Frame();

    [Benchmark]
    public void LiveFrameWithoutMiniMap() => _live.Frame();
}
