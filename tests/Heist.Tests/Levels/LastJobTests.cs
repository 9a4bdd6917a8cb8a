/*
 * Plays the fifth level headless in a fresh game world per test and checks its trip-wire from both
 * ends. The first test lets the bot run the "tripped" route and samples the wire, flare and camera
 * each frame, turning what it sees into times that are compared after the bot quits. The second
 * places the player by hand and fires the wire's event directly, so that only the camera's state
 * differs between its two halves. Both set the selected level before loading the gameplay scene.
 */
using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist.Tests.Levels;

/// <summary>The fifth level: the trip-wire in the back yard, its flare and the camera it wakes for a while.</summary>
public sealed class LastJobTests : IDisposable
{
    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;

    private SceneObject Find(string path) => W.Find("Levels/Level5/" + path) ?? throw new InvalidOperationException(path);

    [Fact]
    public void Walking_into_the_wire_wakes_the_camera_until_the_flare_burns_out_and_a_player_out_of_sight_meanwhile_goes_on_to_win()
    {
        AppController.SelectedLevel = 4;
        var pilot = AutoplayPilot.Launch(W, "tripped");
        Assert.True(W.LoadNow(Game.GameplayScene));
        _g.Game.Step();
        var wire = Find("TripWire").GetComponent<TriggerEvents>()!;
        var flare = Find("Flare");
        var awake = Find("YardCamera/Awake");
        var asleep = Find("YardCamera/Asleep");
        // Both must be inactive: either one being on makes the condition true and fails the test.
        Assert.False(flare.ActiveSelf || awake.ActiveSelf);
        Assert.True(asleep.ActiveSelf);

        float tripped = -1f, flareGone = -1f, slept = -1f;
        bool awakeWhileLit = true;
        // At most 12000 frames, 200 s at 60 frames a second; the callback reads the state each
        // frame leaves.
        _g.StepUntilQuit(200 * 60, () =>
        {
            float now = W.Time.Time;
            if (tripped < 0f && wire.activated) tripped = now;
            // The sleeping look is also on before the wire is touched, so without this return
            // slept would be set on the first frame.
            if (tripped < 0f) return;
            if (flareGone < 0f && !SceneObject.IsAlive(flare)) flareGone = now;
            if (slept < 0f && asleep.ActiveSelf) slept = now;
            // Checked after slept is set, so the frame on which the camera goes back to sleep is
            // not counted as a failure.
            if (slept < 0f) awakeWhileLit &= awake.ActiveSelf && !asleep.ActiveSelf;
        });

        Assert.True(tripped > 0f, "the route walked into the wire");
        // A flare that never went leaves flareGone at -1, so with a trip at 30 s the difference is
        // -31 and the range fails.
        Assert.InRange(flareGone - tripped, 11.9f, 12.2f);
        Assert.InRange(slept - tripped, 11.9f, 12.2f);
        Assert.True(awakeWhileLit, "the camera was awake, and its sleeping look hidden, while the flare burnt");
        Assert.False(awake.ActiveSelf);
        Assert.True(Find("TripWire/Slack").ActiveSelf && !Find("TripWire/Wire").ActiveSelf, "the wire lies snapped");
        Assert.Equal(0, W.ExitCode);
        Assert.StartsWith("Autoplay: level 5 (index 4), route \"tripped\": won, ", Assert.Single(pilot.Summaries));
        Assert.DoesNotContain("SecuirtyAlarm", _g.Played);
        Assert.Contains("TripWire", _g.Played);
    }

    [Fact]
    public void The_awake_camera_catches_a_player_in_the_yard_and_the_sleeping_one_does_not()
    {
        AppController.SelectedLevel = 4;
        Assert.True(W.LoadNow(Game.GameplayScene));
        _g.Game.RunSeconds(19f); // past the opening
        var player = GameManager.Instance!.Player!;
        var lawn = Find("Route/LawnWest").Transform.Position;
        var eye = Find("YardCamera/Awake").GetComponent<SecurityCameraDetection>()!;

        // On the lawn in front of the sleeping camera for longer than a whole sweep: nothing sees him.
        player.Transform.Position = lawn;
        _g.Game.RunSeconds(8f);
        Assert.DoesNotContain("SecuirtyAlarm", _g.Played);
        Assert.True(GameManager.Instance.onetimefailbool, "the level has not failed");

        // The wire wakes it (what it sets off is the level's, on its SetsOff child): within its sweep it finds him
        // and the level fails.
        Find("TripWire/SetsOff").GetComponent<TriggerEvents>()!.interactEvent.Invoke();
        // The search stops at the first frame of sight. Its limit of 480 frames is 8 s, as long as
        // the sleeping camera was given and shorter than the roughly 12 s it stays awake.
        bool seen = false;
        for (int frame = 0; frame < 8 * 60 && !seen; frame++)
        {
            _g.Game.Step();
            seen = eye.Sees;
        }
        Assert.True(seen, "the awake camera saw the player on the lawn");
        // The alarm and the panel are looked for after a further 4 s, not on the frame of sight.
        _g.Game.RunSeconds(4f);
        Assert.Contains("SecuirtyAlarm", _g.Played);
        Assert.True(UiManager.Instance!.FailedPanel!.ActiveSelf);
    }
}
