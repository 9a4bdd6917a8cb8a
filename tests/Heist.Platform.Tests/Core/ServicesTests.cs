/*
 * Covers three separate helpers of the game world: the dispatcher that brings work onto the game
 * thread, the seeded random source, and the parenting of transforms. The dispatcher and transform
 * tests build their own world, and the dispatcher ones advance it with Step, which is when posted
 * work runs. The random test needs no world at all.
 */
using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_game_thread_at_the_next_frame_in_posting_order()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        var ran = new List<(int Thread, int Item)>();
        var threads = new List<int>();
        // Parallel.For returns once all four posters are done, so the 1000 items are queued before
        // the first Step. Item 2007 is number 7 of poster 2; dividing by 1000 gives the poster
        // back.
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 250; i++)
            {
                int item = t * 1000 + i;
                world.Dispatcher.Post(() => { ran.Add((Environment.CurrentManagedThreadId, item)); });
            }
        });
        Assert.Empty(ran);
        game.Step();
        Assert.Equal(1000, ran.Count);
        // Step drains the queue on the thread that calls it, so the test's own thread is the game
        // thread here.
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        foreach (var group in ran.GroupBy(r => r.Item / 1000))
            Assert.Equal(group.Select(g => g.Item).Order(), group.Select(g => g.Item)); // each poster's order kept
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        int second = 0;
        // The outer action runs in frame 1 and posts the inner one, which notes its frame. Zero
        // therefore means it has not run yet.
        world.Dispatcher.Post(() => world.Dispatcher.Post(() => second = (int)world.Time.FrameCount));
        game.Step();
        Assert.Equal(0, second);
        game.Step();
        Assert.Equal(2, second);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_stays_in_its_half_open_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var xs = Enumerable.Range(0, 100).Select(_ => a.Range(0, 3)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 100).Select(_ => b.Range(0, 3)));
        Assert.All(xs, x => Assert.InRange(x, 0, 2));
        Assert.Equal(new[] { 0, 1, 2 }, xs.Distinct().Order());
        Assert.Equal(5, a.Range(5, 5)); // an empty range gives its start
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        using var game = TestWorld.Create();
        var world = game.World;
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var item = world.CreateObject("Item");
        item.Transform.Position = new Vector3(1, 2, 3);

        item.Transform.SetParent(parent.Transform, keepWorldPose: true);
        AssertNear(new Vector3(1, 2, 3), item.Transform.Position);
        AssertNear(Vector3.UnitZ, item.Transform.Forward);

        // Detaching with the pose kept makes the local values equal to the world ones, (1, 2, 3)
        // with no turn. The next call carries exactly those over as local values under the parent.
        item.Transform.SetParent(null, keepWorldPose: true);
        item.Transform.SetParent(parent.Transform, keepWorldPose: false);
        AssertNear(new Vector3(1, 2, 3), item.Transform.LocalPosition);
        // Local +Z of the parent points along world +X; local (1,2,3) lands at 10 + 3 on X, -1 on Z.
        AssertNear(new Vector3(13, 2, -1), item.Transform.Position);
        AssertNear(Vector3.UnitX, item.Transform.Forward);

        // The child follows its parent: moving the parent by -10 on X takes the child from 13 to
        // 3.
        parent.Transform.Position = Vector3.Zero;
        AssertNear(new Vector3(3, 2, -1), item.Transform.Position);
    }

    /// <summary>
    /// Turning by 90 degrees leaves small float errors, so positions are compared by distance and
    /// not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
