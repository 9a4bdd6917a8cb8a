using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist.Bench;

/// <summary>
/// The gameplay scene in play at the busiest views of its levels, drawn as <see cref="RenderBench"/> draws a
/// scene: the level's opening is played through, the player is put where the most of the town is in view (with
/// the level's moving things: its camera's beam, the footprints, Vera), and one measurement is one frame against a
/// bare Raylib-cs loop drawing the same meshes and interface. Needs a display:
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

    /// <summary>Every view, or those BENCH_VIEWS names (comma-separated) while working on them.</summary>
    public static IEnumerable<string> Views()
    {
        var all = new[] { "0 street", "0 house", "1 street", "1 car" };
        var only = Environment.GetEnvironmentVariable("BENCH_VIEWS");
        return string.IsNullOrWhiteSpace(only) ? all : all.Where(v => only.Split(',').Contains(v, StringComparer.Ordinal));
    }

    [GlobalSetup(Targets = new[] { nameof(BareRaylib), nameof(LiveFrame) })]
    public void Setup() => Setup(miniMap: true);

    [GlobalSetup(Target = nameof(LiveFrameWithoutMiniMap))]
    public void SetupWithoutMiniMap() => Setup(miniMap: false);

    private void Setup(bool miniMap)
    {
        AppController.SelectedLevel = View[0] - '0';
        _live = new LiveScene("Gameplay");
        for (int i = 0; i < 60 * 40 && LevelManager.Instance?.starttime != true; i++) _live.Frame();
        var world = _live.World;
        var player = world.Find("Player")!;
        switch (View[2..])
        {
            case "street": // on the pavement by the house, down the street to the crossing and the shop
                if (View[0] == '0')
                    for (int i = 0; i < 3; i++) GameManager.Instance!.PickFn(); // the footprints to the shop are out
                Stand(player, new Vector3(-33f, 0.15f, 6.2f), 100f);
                break;
            case "house": // across the road from the house, the garage and the yard behind them
                Stand(player, new Vector3(-27f, 0.15f, -5.5f), -20f);
                break;
            case "car": // at the wheel at the kerb, the car camera down the street
                UiManager.Instance!.CurrentCar = world.Find("Car")!.GetComponent<CarController>();
                GameManager.Instance!.EnterCar();
                break;
        }
        if (!miniMap)
            foreach (var c in world.Components)
                if (c is Heist.Platform.Ui.MiniMap map) map.Enabled = false;
        for (int i = 0; i < 60; i++) _live.Frame();
        _bare = new BarePicture(_live);
    }

    private static void Stand(SceneObject player, Vector3 at, float yaw)
    {
        player.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        player.World.FindComponent<AvatarCamera>()!.SnapBehindTarget();
    }

    [GlobalCleanup]
    public void Cleanup() => _live.Dispose();

    [Benchmark(Baseline = true)]
    public void BareRaylib() => _bare.Draw();

    [Benchmark]
    public void LiveFrame() => _live.Frame();

    [Benchmark]
    public void LiveFrameWithoutMiniMap() => _live.Frame();
}
