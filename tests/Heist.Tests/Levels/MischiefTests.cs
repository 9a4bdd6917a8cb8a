using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Tests.Levels;

/// <summary>
/// The levels played by a player who tests their limits: the bot follows a level's winning route with odd moves
/// spliced in (dropping things against doors, walls and the car, pressing keys from a hiding place, under the
/// fail panel or during its delay), through the player's own controls only. A drop must leave the item where it
/// can be taken again, so the route goes on to win; a lost level must stay lost.
/// </summary>
public sealed class MischiefTests : IDisposable
{
    private const string Name = "mischief";
    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;

    // ---- Drops that must stay within reach ------------------------------------------------------------------

    [Theory]
    // Level 2: the key against the locked front door, against the garage's east wall, and against the car.
    [InlineData(1, "RunTo Levels/Level2/Route/DoorStep", "Levels/Level2/FrontDoor/Hinge/SideB", "Levels/Level2/Items/Key")]
    [InlineData(1, "Use Levels/Level2/Items/Key", "east wall", "Levels/Level2/Items/Key")]
    [InlineData(1, "RunTo Levels/Level2/Route/Gate", "car", "Levels/Level2/Items/Key")]
    // Level 4: the shed's key against the padlocked shed door, the hammer against the boarded back door.
    [InlineData(3, "RunTo Levels/Level4/Route/ShedFront", "Levels/Level4/ShedDoor/Hinge/SideB", "Levels/Level4/Key")]
    [InlineData(3, "RunTo Levels/Level4/Route/BackDoorOut", "Levels/Level4/BackDoor/Hinge/SideA", "Levels/Level4/Hammer")]
    public void What_is_dropped_against_a_door_a_wall_or_the_car_can_be_taken_again_and_the_level_won(int level, string after, string against, string item)
    {
        SceneObject? held = null;
        Play(level, after, () =>
        {
            bool car = against == "car";
            // The car is walked at from the pavement beside it, and the route goes back to the gate after.
            var there = car ? new[] { Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/CarSide")) } : Array.Empty<AutoplayStep>();
            // Back where the route left off, to go on from there.
            var back = car ? new[] { Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/CarSide")), Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/Gate")) }
                : after.StartsWith("RunTo ", StringComparison.Ordinal) ? new[] { Step(AutoplayAction.RunTo, Find(after["RunTo ".Length..])) } : Array.Empty<AutoplayStep>();
            var (wall, radius) = Against(against);
            held = Find(item);
            return there.Concat(new[]
            {
                Step(AutoplayAction.WalkTo, wall, radius: radius),
                Tap("Drop"),
                Step(AutoplayAction.Wait, seconds: 1f),
                Step(AutoplayAction.Use, Find(item)),
            }).Concat(back).ToArray();
        }, watch: () => WatchCar(held!));
        AssertEnded(level, won: true);
        Assert.False(_inCar, "the dropped item lay inside the car's body");
    }

    private bool _inCar;

    // Every frame: a loose item within the car's body (its solid box, widened a little) is a fault.
    private void WatchCar(SceneObject item)
    {
        var car = W.FindComponent<CarController>();
        var box = car?.GetComponent<BoxCollider>();
        if (box == null || item.Transform.Parent != null) return;
        var local = box.Transform.InverseTransformPoint(item.Transform.Position) - box.center;
        var half = box.size * 0.5f;
        _inCar |= MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y + 0.5f && MathF.Abs(local.Z) < half.Z;
    }

    // Where the player stands square against what the item is dropped at: a door's face, the garage's east wall
    // (beside the key's workbench), the car's kerb side.
    private (SceneObject Spot, float Radius) Against(string what)
    {
        switch (what)
        {
            case "east wall":
                return (Spot("EastWall", new Vector3(-14.1f, 0.1f, 16.6f)), 0.6f);
            case "car":
                // The car lies along the kerb: the player walks at its middle from the pavement until its side stops them.
                return (W.FindComponent<CarController>()!.SceneObject, 1.45f);
            default:
                return (Find(what), 0.6f);
        }
    }

    // ---- The car and hiding -----------------------------------------------------------------------------------

    [Fact]
    public void The_car_is_offered_only_in_its_volume_and_never_from_a_hiding_place()
    {
        var ui = () => UiManager.Instance!;
        Play(1, "RunTo Levels/Level2/Route/Gate", () => new[]
        {
            // Past the car and away again: the offer goes with the volume, and F far from it does nothing.
            Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/CarSide")),
            Step(AutoplayAction.WaitActive, ui().EnterCarBtn, seconds: 2f),
            Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/Gate")),
            Step(AutoplayAction.WaitInactive, ui().EnterCarBtn, seconds: 1f),
            Tap("EnterCar"),
            Step(AutoplayAction.Wait, seconds: 0.5f),
        }, second: ("Hide Levels/Level2/Chest", () => new[] { Tap("EnterCar"), Step(AutoplayAction.Wait, seconds: 0.5f) }));
        AssertEnded(1, won: true);
    }

    // ---- After the level is lost ------------------------------------------------------------------------------

    [Fact]
    public void Lost_at_the_wheel_by_the_shop_the_level_stays_lost()
    {
        var ui = () => UiManager.Instance!;
        Play(1, "DriveTo Levels/Level2/Route/ShopKerb", () => new[]
        {
            // Time runs out at the wheel by the shop; F in the fail delay and under the panel would have let the
            // player out, a few steps short of the shop's ring.
            Step(AutoplayAction.WaitInactive, ui().MiniMap, seconds: 120f),
            Tap("EnterCar"),
            Step(AutoplayAction.WaitActive, ui().FailedPanel, seconds: 5f),
            Tap("EnterCar"),
            Step(AutoplayAction.Wait, seconds: 2f),
        }, stopAfter: true);
        AssertEnded(1, won: false);
        Assert.True(UiManager.Instance!.CarUi!.ActiveSelf);
        Assert.False(W.Find("Player")!.ActiveSelf, "the player is still at the wheel");
    }

    [Fact]
    public void Under_the_fail_panel_E_G_and_F_change_nothing()
    {
        SceneObject? key = null;
        Play(1, "Use Levels/Level2/Items/Key", () =>
        {
            key = Find("Levels/Level2/Items/Key");
            return new[]
            {
                // Key in hand, the garage door shut again with the probe on it; then out of time.
                Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/GarageIn")),
                Step(AutoplayAction.RunTo, Find("Levels/Level2/Route/GarageDoorOut")),
                Step(AutoplayAction.Use, Find("Levels/Level2/GarageDoor/Hinge/SideB")),
                Step(AutoplayAction.WaitActive, UiManager.Instance!.FailedPanel, seconds: 120f),
                Tap("Interact"),
                Step(AutoplayAction.Wait, seconds: 0.5f),
                Tap("Drop"),
                Step(AutoplayAction.Wait, seconds: 0.5f),
                Tap("EnterCar"),
                Step(AutoplayAction.Wait, seconds: 1f),
            };
        }, stopAfter: true);
        AssertEnded(1, won: false);
        Assert.Equal(0, Find("Levels/Level2/GarageDoor").GetComponent<Door>()!.state);
        Assert.Same(key, W.FindComponent<Inventory>()!.CurrentItem);
        Assert.False(UiManager.Instance!.CarUi!.ActiveSelf);
        Assert.Equal("0/3", UiManager.Instance.ObjectiveText!.text);
    }

    [Fact]
    public void Hidden_when_the_level_is_lost_the_player_stays_hidden_under_the_panel()
    {
        var ui = () => UiManager.Instance!;
        Play(1, "Hide Levels/Level2/Chest", () => new[]
        {
            Step(AutoplayAction.WaitActive, ui().FailedPanel, seconds: 120f),
            Tap("Interact"),
            Step(AutoplayAction.Wait, seconds: 1f),
        }, stopAfter: true);
        AssertEnded(1, won: false);
        var hiding = W.FindComponent<HidingControls>()!;
        Assert.NotNull(hiding.HiddenIn);
        Assert.False(hiding.leaveControl!.ActiveSelf, "no leave control under the panel");
        Assert.Equal("1/3", UiManager.Instance!.ObjectiveText!.text);
    }

    // ---- The fixture ------------------------------------------------------------------------------------------

    /// <summary>
    /// Plays the level's winning route with <paramref name="insert"/> spliced in after its first step named
    /// <paramref name="after"/> (and <paramref name="second"/>'s after a later one); with <paramref name="stopAfter"/>
    /// the route ends with the inserted steps. The steps are built once the level has loaded.
    /// </summary>
    private void Play(int level, string after, Func<AutoplayStep[]> insert, (string After, Func<AutoplayStep[]> Insert)? second = null, bool stopAfter = false, Action? watch = null)
    {
        W.Store.SetInt("uLevels0", level);
        AppController.SelectedLevel = level;
        var pilot = AutoplayPilot.Launch(W, Name);
        Assert.True(W.LoadNow(Game.GameplayScene));
        var root = Find($"Levels/Level{level + 1}");
        var routes = new List<AutoplayRoute>();
        root.GetComponents(routes);
        var win = routes.Single(r => r.routeName == AutoplayRoute.DefaultName).steps;
        var steps = Splice(win, 0, after, insert(), stopAfter, out int next);
        if (second is var (after2, insert2)) steps = Splice(steps, next, after2, insert2(), false, out _);
        var route = root.AddComponent<AutoplayRoute>();
        route.routeName = Name;
        route.playPastEnd = stopAfter;
        route.steps = steps;
        _g.StepUntilQuit(220 * 60, watch);
        Assert.True(W.QuitRequested, "the bot quit");
        Assert.Single(pilot.Summaries);
    }

    // The route's steps up to the first one so named at or after index from, then the inserted ones, then (unless
    // it stops there) the rest; next is where the rest begins in the result.
    private static AutoplayStep[] Splice(AutoplayStep[] route, int from, string after, AutoplayStep[] insert, bool stop, out int next)
    {
        int at = Array.FindIndex(route, from, s => s.ToString() == after);
        Assert.True(at >= 0, $"the winning route has no step {after}");
        next = at + 1 + insert.Length;
        var head = route[..(at + 1)].Concat(insert);
        return (stop ? head : head.Concat(route[(at + 1)..])).ToArray();
    }

    private void AssertEnded(int level, bool won)
    {
        Assert.True(!_g.Game.Log.ErrorLines.Any(), string.Join("\n", _g.Game.Log.ErrorLines));
        Assert.Equal(won ? 0 : 1, W.ExitCode);
        var ui = UiManager.Instance!;
        Assert.Equal(won, ui.WinPanel!.ActiveSelf);
        Assert.Equal(!won, ui.FailedPanel!.ActiveSelf);
        var events = W.GetSystem<AnalyticsClient>()!.RecentEvents.Select(e => $"{e.Status}:{e.Stage}");
        Assert.Equal(new[] { $"Started:{level}", $"{(won ? "Completed" : "Failed")}:{level}" }, events);
        Assert.Equal(won ? level + 1 : level, W.Store.GetInt("uLevels0", 0));
    }

    private SceneObject Find(string path) => W.Find(path) ?? throw new InvalidOperationException("no " + path);

    private SceneObject Spot(string name, Vector3 at)
    {
        var spot = W.CreateObject(name);
        spot.Transform.Position = at;
        return spot;
    }

    private static AutoplayStep Step(AutoplayAction action, SceneObject? target = null, float radius = 0f, float seconds = 0f) =>
        new() { @do = action, target = target, radius = radius, seconds = seconds };

    private static AutoplayStep Tap(string button) => new() { @do = AutoplayAction.Tap, button = button };
}
