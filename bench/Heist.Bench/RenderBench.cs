using BenchmarkDotNet.Attributes;

namespace Heist.Bench;

/// <summary>
/// Each scene of the build list, live against the bare loop (<see cref="SideBySideBench"/>). Needs a display: run it
/// under xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Heist.Bench -- --filter '*RenderBench*'
/// </summary>
[Config(typeof(FrameConfig))]
public class RenderBench : SideBySideBench
{
    public static IEnumerable<string> Scenes => BuildList.Scenes();

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "Sandbox";

    protected override LiveScene Open()
    {
        var live = new LiveScene(Scene);
        for (int i = 0; i < 60; i++) live.Frame(); // past the starts and the batching of still things
        return live;
    }
}
