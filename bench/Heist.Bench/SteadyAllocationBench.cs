using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Heist.Bench;

/// <summary>
/// What steady play allocates: two seconds of live frames of each scene of the build list (so once-a-second label
/// updates are in every measurement), stepped and drawn in a window as in <see cref="RenderBench"/>. The figure to
/// read is Allocated: bytes per two seconds of play. Needs a display.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class SteadyAllocationBench
{
    public const int FramesPerOperation = 120;

    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(5)
            .WithInvocationCount(1).WithUnrollFactor(1));
    }

    private LiveScene _live = null!;

    public static IEnumerable<string> Scenes => BuildList.Scenes();

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "Sandbox";

    [GlobalSetup]
    public void Setup()
    {
        _live = new LiveScene(Scene);
        for (int i = 0; i < 300; i++) _live.Frame(); // five seconds in: steady play
    }

    [GlobalCleanup]
    public void Cleanup() => _live.Dispose();

    [Benchmark]
    public void TwoSecondsOfPlay()
    {
        for (int i = 0; i < FramesPerOperation; i++) _live.Frame();
    }
}
