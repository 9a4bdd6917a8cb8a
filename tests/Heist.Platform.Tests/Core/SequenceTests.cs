/*
 * Steps a headless game by hand and compares a log of what a component's sequences and named
 * timers did, and in which frame. Sequencer supplies the coroutines and the operations to call;
 * the tests get one in a fresh world from Make, start something on it and call Step. The frame
 * time is fixed at 0.1 s, so a frame number stands for a known elapsed time and entries such as
 * game@54 can be worked out.
 */
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

/// <summary>A component whose sequences and timers write into a log, with the frame they ran in.</summary>
public sealed class Sequencer : Component
{
    public readonly List<string> Notes = new();
    public int Ticks;

    private void Note(string what) => Notes.Add($"{what}@{World.Time.FrameCount}");

    /// <summary>
    /// StartSequence runs the body up to its first yield at once, so "begin" carries the frame of
    /// the call, not the next one.
    /// </summary>
    public IEnumerator<Wait> GameWait(float seconds)
    {
        Note("begin");
        yield return Wait.ForSeconds(seconds);
        Note("game");
    }

    public IEnumerator<Wait> RealWait(float seconds)
    {
        yield return Wait.ForRealSeconds(seconds);
        Note("real");
    }

    public IEnumerator<Wait> Outer()
    {
        Note("outer-begin");
        yield return Wait.For(Inner());
        Note("outer-end");
    }

    private IEnumerator<Wait> Inner()
    {
        yield return Wait.NextFrame;
        Note("inner");
    }

    /// <summary>
    /// Tick and Once are called by name through the timers, so they must stay public and take no
    /// arguments.
    /// </summary>
    public void Tick() => Ticks++;
    public void Once() => Note("once");
}

public class SequenceTests
{
    /// <summary>
    /// The pair comes back at frame 0. The caller owns the game and has to dispose it.
    /// </summary>
    private static (Hosting.HeadlessGame Game, Sequencer S) Make()
    {
        var game = TestWorld.Create();
        game.FrameTime = 0.1f;
        var s = game.World.CreateObject("S").AddComponent<Sequencer>();
        return (game, s);
    }

    [Fact]
    public void Game_time_waits_resume_on_the_first_frame_after_they_elapse_and_stand_still_at_scale_0()
    {
        var (game, s) = Make();
        using var _ = game;
        game.Step(); // frame 1
        s.StartSequence(s.GameWait(0.25f));
        Assert.Equal(new[] { "begin@1" }, s.Notes);
        game.Step(2); // frames 2 and 3: 0.2 s elapsed
        Assert.Single(s.Notes);

        game.World.Time.TimeScale = 0f;
        // Fifty paused frames bring the frame count to 53 but add no game time: the wait still
        // stands at 0.2 of its 0.25 s.
        game.Step(50);
        Assert.Single(s.Notes);
        Assert.Equal(0f, game.World.Time.DeltaTime);

        game.World.Time.TimeScale = 1f;
        game.Step(); // frame 54: 0.3 s of game time since the start
        Assert.Equal(new[] { "begin@1", "game@54" }, s.Notes);
    }

    [Fact]
    public void Real_time_waits_run_on_while_the_game_is_paused()
    {
        var (game, s) = Make();
        using var _ = game;
        game.World.Time.TimeScale = 0f;
        s.StartSequence(s.RealWait(0.3f));
        game.Step(3);
        Assert.Equal(new[] { "real@3" }, s.Notes);
    }

    [Fact]
    public void A_sequence_can_run_another_to_completion()
    {
        var (game, s) = Make();
        using var _ = game;
        s.StartSequence(s.Outer());
        game.Step(2);
        // Inner ends in frame 1 and Outer goes on in that same frame, so coming back from a nested
        // sequence costs no extra frame.
        Assert.Equal(new[] { "outer-begin@0", "inner@1", "outer-end@1" }, s.Notes);
    }

    [Fact]
    public void Sequences_and_timers_end_with_their_owner()
    {
        var (game, s) = Make();
        using var _ = game;
        var running = s.StartSequence(s.GameWait(0.5f));
        s.InvokeRepeating(nameof(Sequencer.Tick), 0.1f, 0.1f);
        game.Step(2);
        s.SceneObject.Destroy();
        game.Step(); // destroyed at the end of this frame
        // Read after the frame in which the destruction takes effect, as a tick may still fall in
        // it. The ten frames that follow would carry the 0.5 s wait past its end if it had
        // outlived the object.
        int ticks = s.Ticks;
        game.Step(10);
        Assert.False(running.IsRunning);
        Assert.Equal(ticks, s.Ticks);
        Assert.Equal(new[] { "begin@0" }, s.Notes);
        Assert.Equal(0, game.World.Sequences.Count);
    }

    [Fact]
    public void Timers_run_in_game_time_and_hold_while_paused()
    {
        var (game, s) = Make();
        using var _ = game;
        Assert.True(s.InvokeRepeating(nameof(Sequencer.Tick), 0.2f, 0.2f));
        Assert.True(s.Invoke(nameof(Sequencer.Once), 0.3f));
        game.Step(2);
        Assert.Equal(1, s.Ticks);
        game.World.Time.TimeScale = 0f;
        game.Step(20);
        Assert.Equal(1, s.Ticks);
        Assert.Empty(s.Notes);
        game.World.Time.TimeScale = 1f;
        game.Step(4); // 0.6 s of game time in all
        Assert.Equal(3, s.Ticks);
        // Once is due at 0.3 s, the third unpaused frame: 2 frames, 20 paused ones and 1 more make
        // 23.
        Assert.Equal(new[] { "once@23" }, s.Notes);
    }

    [Theory]
    [InlineData("Missing")]     // no such operation
    [InlineData("tick")]        // names are case-sensitive
    [InlineData("DestroySelf")] // the engine's own, not the component's
    [InlineData("GameWait")]    // takes an argument
    public void A_name_that_is_no_public_operation_of_the_component_is_an_error_and_nothing_is_called(string name)
    {
        var (game, s) = Make();
        using var _ = game;
        Assert.False(s.Invoke(name, 0.1f));
        // Half a second is well past the 0.1 s delay, so a call queued in spite of the false
        // result would show here, DestroySelf as a pending destroy.
        game.Step(5);
        Assert.False(s.SceneObject.IsDestroyPending);
        Assert.Contains(game.Log.ErrorLines, l => l.Contains($"'{name}'"));
        Assert.Equal(0, game.World.Timers.Count);
    }
}
