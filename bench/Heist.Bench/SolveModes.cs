using System.Diagnostics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Physics;
using Jitter2;

namespace Heist.Bench;

/// <summary>
/// What solving contacts in a fixed order costs (the deterministic solve mode the game uses, so that a replay
/// ends as its run did) against the physics library's default: the same world stepped in both modes in turn, a
/// few steps at a time, round after round, so that both see the same bodies and the same machine.
/// </summary>
public static class SolveModes
{
    public readonly record struct Figures(string World, double RegularUs, double DeterministicUs)
    {
        public double Ratio => DeterministicUs / RegularUs;
    }

    public static IEnumerable<Figures> Measure(int rounds)
    {
        // Level 2 played by the bot for 40 s (in the car by then), then the crate world of the physics bench, kept awake.
        using (var game = AutoplayBench.Prepare("Gameplay win 1"))
        {
            game.World.LoadNow(BuildList.IndexOf(SandboxGame(), "Gameplay"));
            while (game.World.Time.Time < 40f && !game.World.QuitRequested) game.World.Frame(HeadlessGame.DefaultFrameTime);
            yield return Measure("level 2, 40 s into the bot's play", game.World.GetSystem<PhysicsSystem>()!, rounds);
        }
        var crates = new PhysicsBench { Sleep = false };
        crates.Setup();
        try { yield return Measure("the physics bench: 500 still boxes, 20 crates awake, 10 triggers, the avatar walking", crates.Physics, rounds); }
        finally { crates.Cleanup(); }
    }

    private static Heist.Platform.Data.SceneFileSource SandboxGame() => Heist.Sandbox.SandboxGame.Definition.ReadBuildList();

    private static Figures Measure(string what, PhysicsSystem physics, int rounds)
    {
        const int steps = 10;
        var regular = new double[rounds];
        var deterministic = new double[rounds];
        var before = physics.Library.SolveMode;
        for (int i = -5; i < rounds; i++)
            for (int mode = 0; mode < 2; mode++)
            {
                physics.Library.SolveMode = mode == 0 ? SolveMode.Regular : SolveMode.Deterministic;
                long start = Stopwatch.GetTimestamp();
                for (int k = 0; k < steps; k++) physics.OnPhysicsStep(GameTime.PhysicsStep);
                double us = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / steps;
                if (i >= 0) (mode == 0 ? regular : deterministic)[i] = us;
            }
        physics.Library.SolveMode = before;
        return new Figures(what, SideBySide.Median(regular), SideBySide.Median(deterministic));
    }
}
