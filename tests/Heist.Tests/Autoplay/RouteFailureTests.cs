/*
 * Gives the bot steps that cannot succeed and checks how the failure is reported. The theory wraps
 * one step in a route inside a small text scene, launches the pilot before the load, and reads the
 * quit flag, the exit code and the log. The drive test works a level below that: it ticks BotHands
 * and RouteRunner by hand in a real level and reads the runner's Failure text.
 */
using System.Numerics;
using Heist.Platform.Input;
using Heist.Tests.Flow;
using Heist.Tests.Front;

namespace Heist.Tests.Autoplay;

/// <summary>Routes that cannot work: the run ends at once with one line naming the step and why, and never hangs.</summary>
public sealed class RouteFailureTests
{
    // A player on open ground with a wall ahead, something to use far off, one behind a pane, and an object that stays
    // switched off.
    private const string Ground = """
        { "name": "Ground", "position": [0, -0.05, 0], "scale": [40, 0.1, 40], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Player", "tag": "Player", "layer": "Player", "components": [ { "type": "AvatarController", "cameraTransform": "PlayerCamera" } ], "children": [
          { "name": "Probe", "position": [0, 1.2, 0.15], "components": [ { "type": "ProbeAim" },
            { "type": "Interact", "rayDistance": 2.5, "interactLayers": ["Default", "Interact"], "interactTag": "Interact" } ] } ] },
        { "name": "PlayerCamera", "components": [ { "type": "AvatarCamera", "target": "Player" } ] },
        { "name": "Wall", "position": [0, 1.5, 3], "scale": [8, 3, 0.3], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Behind", "position": [0, 0, 6] },
        { "name": "Far", "tag": "Interact", "layer": "Interact", "position": [10, 1, 0], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Pane", "position": [-0.9, 1.5, 0.5], "scale": [0.1, 3, 2], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Tucked", "tag": "Interact", "layer": "Interact", "position": [-1.6, 1, 0.5], "scale": [0.3, 0.3, 0.3], "components": [ { "type": "BoxCollider" } ] },
        { "name": "Off", "active": false },
        """;

    /// <summary>
    /// A row holds the step's JSON, how the error line must begin after "Autoplay: ", and, where
    /// given, a reason it must also contain. Steps that are malformed are reported with the route
    /// and its object in front; steps that fail while running begin with "step 1 of 1". In the
    /// first row the target is at z = 6 and the wall's near face at z = 2.85, so the walker stalls
    /// a little over 3 m short, hence the "3." at the end.
    /// </summary>
    [Theory]
    [InlineData("""{"do": "WalkTo", "target": "Behind"}""", "step 1 of 1 (WalkTo Behind) made no progress for 4 s, 3.", ": Wall is in the way, 0.0 m ahead")]
    [InlineData("""{"do": "Use", "target": "Far"}""", "step 1 of 1 (Use Far) never got the probe onto it: it rests on nothing, ", "; beyond the probe's 2.5 m reach")]
    [InlineData("""{"do": "Use", "target": "Tucked"}""", "step 1 of 1 (Use Tucked) never got the probe onto it: it rests on nothing, ", "; Pane stands between them, ")]
    [InlineData("""{"do": "WaitActive", "target": "Off", "seconds": 2}""", "step 1 of 1 (WaitActive Off) never came on in 2 s")]
    [InlineData("""{"do": "LeaveHiding"}""", "step 1 of 1 (LeaveHiding) cannot leave: the player is not hidden")]
    [InlineData("""{"do": "DriveTo", "target": "Behind"}""", "step 1 of 1 (DriveTo Behind) cannot drive: the player is not in a car")]
    [InlineData("""{"do": "WalkTo"}""", "route \"win\" on Bot: step 1 of 1 (WalkTo) needs a \"target\"")]
    [InlineData("""{"do": "Press", "target": "Wall"}""", "route \"win\" on Bot: step 1 of 1 (Press Wall) needs a button as its target")]
    [InlineData("""{"target": "Behind"}""", "route \"win\" on Bot: step 1 of 1 (None Behind) says nothing to do")]
    public void A_step_that_cannot_be_done_ends_the_run_with_a_line_naming_it(string step, string expected, string because = "")
    {
        // Ground ends in a comma, so the Bot object with the row's step completes the scene's
        // object list.
        var scene = TextScenes.Scene("Ground", Ground + $$"""{ "name": "Bot", "components": [ { "type": "AutoplayRoute", "steps": [ {{step}} ] } ] }""");
        using var g = new GameWorld(scenes: new TextScenes(scene));
        AutoplayPilot.Launch(g.World);
        Assert.True(g.World.LoadNow(0));
        // Leaves room for the walk to the wall and then the 4 s without progress.
        g.Game.RunSeconds(10f);

        Assert.True(g.World.QuitRequested, "the run ended");
        Assert.Equal(1, g.World.ExitCode);
        // Exactly one error: the failing step is reported once and nothing else goes wrong on the
        // way.
        var error = Assert.Single(g.Game.Log.ErrorLines);
        Assert.StartsWith("Autoplay: " + expected, error);
        Assert.Contains(because, error);
        var summary = Assert.Single(g.Game.Log.InfoLines, l => l.StartsWith("Autoplay:", StringComparison.Ordinal));
        // The scene holds no level with a countdown, so both times read 0.0 even for steps that
        // ran for seconds.
        Assert.Matches(@"^Autoplay: level 1 \(index 0\), route ""win"": stuck, 0\.0 s of game time, 0\.0 s left$", summary);
    }

    [Fact]
    public void A_drive_that_stalls_names_what_the_car_runs_into()
    {
        using var f = new LevelFixture();
        f.SkipOpening();
        f.Teleport(f.Car.Transform.Position + new Vector3(2.2f, -0.45f, 0f));
        // The player has to be in the car before the route begins, since DriveTo fails at once for
        // a player on foot.
        f.Game.EnterCar();
        var ahead = f.Car.Transform.Position + f.Car.Transform.Forward * 6f;
        // The target lies 16 m straight ahead of the car and the barrier 6 m ahead, so the direct
        // way runs into it.
        var beyond = ahead + f.Car.Transform.Forward * 10f;
        // Invariant formatting keeps a decimal point in the coordinates; a decimal comma would
        // split one number into two array elements.
        f.World.LoadText(FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Barrier", "position": [{{ahead.X}}, 0.6, {{ahead.Z}}], "scale": [6, 1.2, 0.4], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Beyond", "position": [{{beyond.X}}, 0, {{beyond.Z}}] } ] }
            """));
        var hands = new BotHands(f.W.GetSystem<InputSystem>()!.Injected);
        var runner = new RouteRunner(f.W, hands);
        runner.Begin(new[] { new AutoplayStep { @do = AutoplayAction.DriveTo, target = f.W.Find("Beyond") } }, 4f);
        var status = RouteRunner.Status.Going;
        // The frame limit keeps a drive that never gives up from hanging the test: the status
        // would still be Going and the assertion below would fail.
        for (int i = 0; i < 900 && status == RouteRunner.Status.Going; i++)
        {
            // Hands and runner go before the game's step, so that the input they inject is in
            // place for the frame about to run.
            hands.Tick(f.World.Game.FrameTime);
            status = runner.Tick();
            f.Step();
        }
        Assert.Equal(RouteRunner.Status.Failed, status);
        // The distances are matched only as numbers, since they depend on where the car comes to
        // rest; the barrier's name and the 4 s limit are fixed.
        Assert.Matches(@"^step 1 of 1 \(DriveTo Beyond\) made no progress for 4 s, [\d.]+ m short: Barrier is in the way ahead, [\d.]+ m from the car's middle$", runner.Failure);
    }
}
