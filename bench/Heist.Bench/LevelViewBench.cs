using BenchmarkDotNet.Attributes;

namespace Heist.Bench;

/// <summary>
/// The gameplay scene in play at the busiest views of its levels (<see cref="LevelViews"/>), live against the bare
/// loop (<see cref="SideBySideBench"/>). Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Heist.Bench -- --filter '*LevelViewBench*'
/// </summary>
[Config(typeof(FrameConfig))]
public class LevelViewBench : SideBySideBench
{
    /// <summary>Level index and view: where the player stands, and which way the walking camera looks.</summary>
    [ParamsSource(nameof(Views))]
    public string View { get; set; } = "0 street";

    public static IEnumerable<string> Views() => LevelViews.Names();

    protected override LiveScene Open() => LevelViews.Open(View);
}
