using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;

namespace Heist.Tests.Levels;

/// <summary>
/// The house's hall camera (levels 1 and 2), over the front door, leaves a way in: while it rests at either end of its sweep, a player
/// who runs straight up the hall from anywhere across the doorway is not seen. With a narrower sweep the lane between
/// the two ends was about half a metre wide at chest height, and a step in a little off the middle was seen.
/// </summary>
public sealed class HallCameraTests : IDisposable
{
    // Each start across the doorway gets a world of its own, so that one run's sighting cannot carry over.
    private GameWorld? _g;

    public void Dispose() => _g?.Dispose();

    public static TheoryData<int, bool> Ends() => new() { { 0, true }, { 0, false }, { 1, true }, { 1, false } };

    [Theory]
    [MemberData(nameof(Ends))]
    public void While_it_rests_at_either_end_a_player_runs_straight_in_from_anywhere_across_the_doorway_unseen(int level, bool positiveEnd)
    {
        var seen = new List<string>();
        foreach (float x in new[] { -30.6f, -30.3f, -30.0f, -29.7f, -29.4f })
        {
            _g?.Dispose();
            var g = _g = new GameWorld();
            var w = g.World;
            AppController.SelectedLevel = level;
            Assert.True(w.LoadNow(Game.GameplayScene));
            g.Game.Step();
            g.RunToHandOver();
            var aim = w.Find("Levels/Level" + (level + 1) + "/HallCamera")!.GetComponentInChildren<SecurityCameraAim>()!;
            var eye = aim.GetComponentInParent<SecurityCameraDetection>()!;
            var player = w.Find("Player")!;
            var input = w.GetSystem<InputSystem>()!.Injected;
            player.Transform.SetPositionAndRotation(new Vector3(x, 0.1f, 11.8f), MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY));
            w.FindComponent<AvatarCamera>()!.SnapBehindTarget();
            float end = positiveEnd ? MathF.Max(aim.minAngle, aim.maxAngle) : MathF.Min(aim.minAngle, aim.maxAngle);
            // Its arrival at that end, not a rest already under way.
            for (int i = 0; i < 3000 && MathF.Abs(aim.CurrentAngle - end) < 1f; i++) g.Game.Step();
            for (int i = 0; i < 3000 && MathF.Abs(aim.CurrentAngle - end) > 0.01f; i++) g.Game.Step();
            Assert.Equal(end, aim.CurrentAngle, 2);
            // A moment to see it come to rest, then a run of 0.6 s: some 3 m up the hall.
            g.Game.RunSeconds(0.3f);
            input.Hold("Run");
            input.Move = new Vector2(0f, 1f);
            for (int i = 0; i < 36; i++)
            {
                g.Game.Step();
                if (!eye.Sees) continue;
                seen.Add($"from x {x}: seen at {player.Transform.Position}");
                break;
            }
            Assert.True(player.Transform.Position.Z > 14f || seen.Count > 0, $"the run from x {x} stopped at {player.Transform.Position}");
        }
        Assert.True(seen.Count == 0, $"level {level + 1}, the camera resting at {(positiveEnd ? "its +" : "its -")} end:\n" + string.Join("\n", seen));
    }
}
