/*
 * Plays the second level headless, through a world that is built anew for each test. The
 * constructor selects level index 1 and loads the gameplay scene, and both tests then step past
 * the opening before acting. One follows the guide marker and objective text as the key is picked
 * up. The other puts the player in and out of the chest, timing each move by the camera's current
 * angle and reading the alarm from the played sounds.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;

namespace Heist.Tests.Levels;

/// <summary>The second level's chest and objective marker.</summary>
public sealed class LevelTwoTests : IDisposable
{
    private const string Root = "Levels/Level2";
    private readonly GameWorld _g = new();

    public LevelTwoTests()
    {
        // The selection is static state and is set before the load, so that the scene comes up on
        // this level.
        AppController.SelectedLevel = 1;
        Assert.True(W.LoadNow(Game.GameplayScene));
    }

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private SceneObject Player => W.Find("Player")!;
    private SceneObject Marker => W.Find("HUD/Guide/Marker")!;
    private SecurityCameraAim Aim => W.Find($"{Root}/HallCamera")!.GetComponentInChildren<SecurityCameraAim>()!;
    private CharacterFigure Figure => W.Find("Player/Figure")!.GetComponent<CharacterFigure>()!;
    private HidingControls Hiding => W.FindComponent<HidingControls>()!;

    private void Tap(Key key)
    {
        // The key is down for exactly one frame, so the game sees a single press; two more frames
        // let its effect settle.
        _g.Game.Devices!.SetKey(key, true);
        _g.Game.Step();
        _g.Game.Devices.SetKey(key, false);
        _g.Game.Step(2);
    }

    private void WaitForSweep(Func<float, bool> angle)
    {
        // Gives up after 1,200 frames, and the assert then fails rather than letting the test go
        // on at the wrong angle. An angle that already fits costs no frame.
        for (int i = 0; i < 60 * 20 && !angle(Aim.CurrentAngle); i++) _g.Game.Step();
        Assert.True(angle(Aim.CurrentAngle));
    }

    private void StandAt(Vector3 at, float yaw)
    {
        Player.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        W.FindComponent<AvatarCamera>()!.SnapBehindTarget();
        _g.Game.Step(8);
    }

    [Fact]
    public void The_marker_and_the_objective_wait_for_the_opening_then_lead_to_the_key_and_on_to_the_bags()
    {
        _g.Game.RunSeconds(16f);
        Assert.False(Marker.ActiveSelf, "no marker over the opening's shots");
        _g.Game.RunSeconds(1.5f);
        var marker = Marker.GetComponent<WayPoint>()!;
        Assert.True(Marker.ActiveSelf);
        Assert.Same(W.Find($"{Root}/Items/Key")!.Transform, marker.target);
        var objective = UiManager.Instance!.ObjectiveBoxText!;
        Assert.Equal("Take the house key from the garage, then the three bags", objective.text);

        W.Find($"{Root}/Items/Key")!.GetComponent<ItemPickup>()!.PickUp();
        _g.Game.Step();
        Assert.Same(W.Find($"{Root}/Items/Bag1")!.Transform, marker.target);
        Assert.Equal("Let yourself in with the key and take the three bags", objective.text);
    }

    [Fact]
    public void In_the_chest_the_figure_crouches_out_of_the_sweeping_camera_s_sight_which_sees_the_spot_before_it()
    {
        _g.Game.RunSeconds(17.5f);
        var before = W.Find($"{Root}/Chest/Out")!.Transform;
        WaitForSweep(a => a >= 14f); // looking east, away from the chest
        StandAt(before.Position, -90f);
        W.Find($"{Root}/Chest")!.GetComponent<InteractCallEvent>()!.InteractCall(); // as the probe's E does
        _g.Game.Step();
        Assert.NotNull(Hiding.HiddenIn);
        _g.Game.RunSeconds(0.5f);
        Assert.True(Figure.IsCrouching);

        _g.Game.RunSeconds(12f); // more than a whole sweep over the chest
        Assert.DoesNotContain("SecuirtyAlarm", _g.Played);
        Assert.False(UiManager.Instance!.FailedPanel!.ActiveSelf);

        // Leaving while the camera looks away means the alarm below comes from the returning
        // sweep.
        WaitForSweep(a => a >= 14f);
        Tap(Key.E);
        Assert.Null(Hiding.HiddenIn);
        Assert.False(Figure.IsCrouching);
        _g.Game.RunSeconds(12f); // standing before the chest, the sweep comes round to the player
        Assert.Contains("SecuirtyAlarm", _g.Played);
    }
}
