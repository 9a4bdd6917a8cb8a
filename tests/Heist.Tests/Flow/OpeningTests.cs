/*
 * Follows the five level openings from the first frame to the moment the controls and the
 * countdown are handed over, and checks that a skipped opening ends in the same state. The first
 * class steps a LevelFixture through each opening, testing cameras, controls and lines on the way.
 * The second compares snapshots taken after a full and a skipped opening, then repeats the skip in
 * the real gameplay scene with the Space key. Skipping depends on a flag in the world's store, one
 * for each level, which is set when an opening has been played.
 */
using Heist.Platform.Graphics;

namespace Heist.Tests.Flow;

public class OpeningTests
{
    /// <summary>
    /// Each row holds the level index, the seconds from the start of the scene to the hand-over,
    /// and the voiced lines in order.
    /// </summary>
    public static TheoryData<int, float, string[]> Openings => new()
    {
        { 0, 28.1f, new[] { "Level1Dialouge1", "Level1Dialouge2", "Level1Dialouge3", "Level1Dialouge4", "Level1Dialouge5", "Level1Dialouge6", "Level1Dialouge7" } },
        { 1, 17.1f, new[] { "Level2Dialouge1", "Level2Dialouge2", "Level2Dialouge3", "Level2Dialouge4" } },
        { 2, 18.1f, new[] { "Level3Dialouge1", "Level3Dialouge2", "Level3Dialouge3", "Level3Dialouge4" } },
        { 3, 18.1f, new[] { "Level4Dialouge1", "Level4Dialouge2", "Level4Dialouge3", "Level4Dialouge4" } },
        { 4, 18.1f, new[] { "Level5Dialouge1", "Level5Dialouge2", "Level5Dialouge3", "Level5Dialouge4" } },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_opening_plays_its_lines_in_order_and_hands_over_at_its_time(int level, float handOver, string[] lines)
    {
        using var f = new LevelFixture(level: level, totalTime: 45f);
        var brain = f.W.Find("Main Camera")!.GetComponent<CameraBrain>()!;
        var cams = new[] { f.W.Find("Cam0")!, f.W.Find("Cam1")!, f.W.Find("Cam2")! };
        f.Run(0.2f);
        var spawn = f.W.Find("Spawn")!.Transform;
        Assert.Equal(spawn.Position.X, f.Player.Transform.Position.X, 0.01f);
        Assert.Equal(spawn.Position.Z, f.Player.Transform.Position.Z, 0.01f);
        // The spawn object is turned by 90 degrees and the player starts elsewhere without a turn,
        // so both place and facing must have been copied from it.
        Assert.Equal(90f, f.Player.Transform.EulerAngles.Y, 0.5f);
        Assert.True(cams[0].ActiveSelf);
        Assert.Equal(CameraBlendStyle.Cut, brain.defaultBlend.style);
        Assert.True(f.Ui.DialougeBox!.ActiveSelf);
        Assert.Equal("line 0", f.Ui.DialougeText!.text);

        bool sawLinear = false;
        // Stops just short of the expected time, and the short run after the loop steps over it.
        // For 28.1 the hand-over may not come before about 28.08 and must be done by about 28.13,
        // give or take a frame.
        while (f.Time < handOver - 0.02f)
        {
            f.Step();
            // The blend is a cut at both ends of the opening, so a linear one can only be seen on
            // the way; a single frame of it is enough.
            sawLinear |= brain.defaultBlend.style == CameraBlendStyle.Linear;
            Assert.False(f.Level.starttime);
            Assert.False(f.Ui.PlayerBtns!.ActiveSelf);
            Assert.False(f.Game.PlayerCamera!.ActiveSelf);
            // Exactly one opening camera on each frame means that a switch leaves neither a gap
            // nor an overlap.
            Assert.Single(cams, c => c.ActiveSelf);
        }
        Assert.True(sawLinear);
        Assert.Equal("line " + (lines.Length - 1), f.Ui.DialougeText.text);
        f.Run(0.05f);

        Assert.True(f.Level.starttime);
        Assert.InRange(f.Level.currentTime, 44.9f, 45f); // the opening's time is not taken from the countdown
        Assert.True(f.Ui.PlayerBtns!.ActiveSelf);
        Assert.True(f.Game.PlayerCamera!.ActiveSelf);
        Assert.False(f.Ui.DialougeBox.ActiveSelf);
        Assert.All(cams, c => Assert.False(c.ActiveSelf));
        Assert.Equal(CameraBlendStyle.Cut, brain.defaultBlend.style);
        Assert.Same(f.Game.PlayerCamera, brain.ActiveSource);
        Assert.Equal("Find the three bags", f.Ui.ObjectiveBoxText!.text);
        // Compares the whole list, so an extra, missing or repeated sound fails as well as a wrong
        // order.
        Assert.Equal(new[] { "GamePlay" }.Concat(lines), f.Played);
    }

    [Fact]
    public void Loading_another_scene_during_the_opening_ends_it()
    {
        using var f = new LevelFixture(level: 0);
        f.Run(3f);
        f.W.LoadNow(BuildList.IndexOf("MainMenu.json"));
        // Runs well past the time at which the opening would have ended, so any line or hand-over
        // still pending would show up.
        f.Run(30f);
        Assert.Null(LevelManager.Instance);
        Assert.Equal(new[] { "GamePlay", "Level1Dialouge1", "GamePlay" }, f.Played); // the menu's music, and no more lines
        Assert.Empty(f.Log.ErrorLines);
    }
}

/// <summary>
/// The snapshot rounds times to whole seconds and positions to two decimals, so a difference of a
/// frame or so between two runs does not normally count. It holds plain values and can be compared
/// after its fixture is gone.
/// </summary>
public class OpeningSkipTests
{
    // What the hand-over leaves, for comparing a skipped opening with one played through.
    private static object[] HandOver(LevelFixture f) => new object[]
    {
        f.Level.starttime, MathF.Round(f.Level.currentTime), f.Ui.ObjectiveBoxText!.text, f.Ui.PlayerBtns!.ActiveSelf,
        f.Ui.DialougeBox!.ActiveSelf, f.Game.PlayerCamera!.ActiveSelf, f.W.Find("Cam0")!.ActiveSelf, f.W.Find("Cam1")!.ActiveSelf,
        f.W.Find("Cam2")!.ActiveSelf, f.Avatar.Enabled, string.Join(",", f.Events),
        MathF.Round(f.Player.Transform.Position.X, 2), MathF.Round(f.Player.Transform.Position.Z, 2),
    };

    [Fact]
    public void An_opening_seen_once_can_be_skipped_to_the_same_hand_over_as_one_played_through()
    {
        object[] played;
        // The block disposes of this fixture before the next is built, because both are reached
        // through the same static instances.
        using (var first = new LevelFixture(level: 0, totalTime: 45f))
        {
            first.Step();
            Assert.False(first.Level.OpeningSkippable); // never seen: no skip
            first.Run(2f);
            // On an opening not yet seen this call must do nothing, which the next check confirms.
            first.Level.SkipOpening();
            Assert.False(first.Level.starttime);
            first.SkipOpening(); // runs the frames to the hand-over
            first.Step(3);
            played = HandOver(first);
            Assert.Equal(1, first.W.Store.GetInt(SavedProgress.OpeningSeenKey(0)));
        }

        using var again = new LevelFixture(level: 0, totalTime: 45f);
        // Set before the first frame, so the level finds the opening already seen when it starts.
        again.W.Store.SetInt(SavedProgress.OpeningSeenKey(0), 1);
        again.Step();
        Assert.True(again.Level.OpeningSkippable);
        again.Run(3f);
        again.Level.SkipOpening();
        // The same three frames as after the full opening, so both snapshots are taken at the same
        // distance from the hand-over.
        again.Step(3);
        Assert.Equal(played, HandOver(again));
        Assert.Same(again.Game.PlayerCamera, again.W.Find("Main Camera")!.GetComponent<Heist.Platform.Graphics.CameraBrain>()!.ActiveSource);
        Assert.Contains("Level1Dialouge1", again.Stopped); // the voiced line is cut short
        again.Run(30f); // and nothing of the opening comes after
        Assert.DoesNotContain("Level1Dialouge2", again.Played);
        // Thirty seconds off 45 leaves about 15. Had the countdown waited for the normal hand-over
        // at 28.1 seconds, about 40 would remain.
        Assert.True(again.Level.currentTime < 20f);
    }

    [Fact]
    public void In_the_game_Space_skips_an_opening_seen_before_and_the_button_goes()
    {
        using var g = new GameWorld();
        AppController.SelectedLevel = 1;
        g.World.Store.SetInt(SavedProgress.OpeningSeenKey(1), 1);
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.Game.RunSeconds(1f);
        var skip = g.World.Find("HUD/Hud/SkipOpening")!;
        // Checks the button together with its parents, since it is visible only if they are all
        // active.
        Assert.True(skip.ActiveInHierarchy);
        g.Game.Devices!.SetKey(Heist.Platform.Input.Key.Space, true);
        g.Game.Step(2);
        g.Game.Devices.SetKey(Heist.Platform.Input.Key.Space, false);
        Assert.True(LevelManager.Instance!.starttime);
        Assert.False(skip.ActiveInHierarchy);
        // A skip must not cost the player any time: the countdown starts from the full total, less
        // at most the frames just run.
        Assert.Equal(LevelManager.Instance.totalTime, LevelManager.Instance.currentTime, 0.1f);
        Assert.Empty(g.World.Log.ErrorLines);
    }
}
