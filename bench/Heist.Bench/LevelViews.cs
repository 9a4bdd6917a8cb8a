using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Ui;

namespace Heist.Bench;

/// <summary>
/// The busiest views of the gameplay scene's levels, each named by its level index and a place: the level's
/// opening is played through (stepped, not drawn), then the player is put where the most of the town is in view,
/// with the level's moving things about (its camera's beam, the footprints, Vera). Setting BENCH_VIEWS (names,
/// comma-separated) narrows a run to those while working on them.
/// </summary>
public static class LevelViews
{
    private static readonly string[] All = { "0 street", "0 house", "1 street", "1 car", "2 street", "3 street", "4 street" };

    public static IEnumerable<string> Names()
    {
        var only = Environment.GetEnvironmentVariable("BENCH_VIEWS");
        if (string.IsNullOrWhiteSpace(only)) return All;
        var wanted = only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return All.Where(v => wanted.Contains(v, StringComparer.Ordinal));
    }

    /// <summary>The gameplay scene in its window at the view, with a second of frames drawn (the minimap's ground laid).</summary>
    public static LiveScene Open(string view)
    {
        var live = new LiveScene("Gameplay", level: view[0] - '0');
        var world = live.World;
        // This scene's own manager: the process-wide instance may still be the last view's.
        LevelManager? level = null;
        bool Started() => (level ??= world.FindComponent<LevelManager>())?.starttime == true;
        live.Step(60 * 120, Started);
        if (!Started()) throw new InvalidOperationException($"Level {view[0]}'s countdown has not started after two minutes.");
        var player = world.Find("Player")!;
        switch (view[2..])
        {
            case "street": // on the pavement by the house, down the street to the crossing and the shop
                if (view[0] == '0')
                    for (int i = 0; i < 3; i++) GameManager.Instance!.PickFn(); // the footprints to the shop are out
                Stand(player, new Vector3(-33f, 0.15f, 6.2f), 100f);
                break;
            case "house": // across the road from the house, the garage and the yard behind them
                Stand(player, new Vector3(-27f, 0.15f, -5.5f), -20f);
                break;
            case "car": // at the wheel at the kerb, the car camera down the street
                // As when the player reaches the car: it is offered, and taken.
                var ui = UiManager.Instance!;
                ui.CurrentCar = world.Find("Car")!.GetComponent<CarController>();
                ui.EnterCarBtn?.SetActive(true);
                GameManager.Instance!.EnterCar();
                if (player.ActiveSelf) throw new InvalidOperationException($"Level {view[0]}: the player did not get into the car.");
                break;
            default:
                throw new ArgumentException($"No view {view}.", nameof(view));
        }
        for (int i = 0; i < 60; i++) live.Frame();
        return live;
    }

    /// <summary>
    /// A walk down the pavement from the view's place and back, 20 m each way at a brisk walk (4.8 m/s): where the
    /// player stands on each frame, for measuring a view that moves.
    /// </summary>
    public static Action<int> Walk(LiveScene live)
    {
        var camera = live.World.FindComponent<AvatarCamera>()!;
        return BackAndForth(live.World.Find("Player")!.Transform, 0.08f, 20f, camera.SnapBehindTarget);
    }

    /// <summary>
    /// A drive down the road from where the car stands and back, 30 m each way at 12 m/s (43 km/h), the car camera
    /// following: where the car is on each frame (put there, the body going along), for a view that moves fast.
    /// </summary>
    public static Action<int> Drive(LiveScene live) => BackAndForth(live.World.Find("Car")!.Transform, 0.2f, 30f, null);

    // Straight ahead from where it stands, so far, and back, so much a frame; then whatever follows it.
    private static Action<int> BackAndForth(Transform moved, float perFrame, float length, Action? then)
    {
        var from = moved.Position;
        var rotation = moved.Rotation;
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation);
        return frame =>
        {
            float along = frame * perFrame % (2 * length);
            moved.SetPositionAndRotation(from + ahead * (along <= length ? along : 2 * length - along), rotation);
            then?.Invoke();
        };
    }

    private static void Stand(SceneObject player, Vector3 at, float yaw)
    {
        player.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        player.World.FindComponent<AvatarCamera>()!.SnapBehindTarget();
    }

    /// <summary>Switches the scene's minimaps off or on.</summary>
    public static void MiniMaps(LiveScene live, bool on)
    {
        foreach (var c in live.World.Components)
            if (c is MiniMap map) map.Enabled = on;
    }
}
