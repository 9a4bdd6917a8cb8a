using Heist.Sandbox;

namespace Heist.Tests.Sandbox;

/// <summary>The world sandbox played through by its scripted tour, which only injects input, as --autoplay does.</summary>
public class WorldSandboxTests
{
    [Fact]
    public void The_tour_uses_every_template_in_the_yard_and_reaches_the_van()
    {
        using var g = GameWorld.Sandbox();
        AutoplayPilot.Launch(g.World); // as --autoplay does
        var world = g.World;
        Assert.True(world.LoadNow(BuildList.IndexOf("WorldSandbox.json")));
        var trail = world.Find("Trail")!.GetComponent<FootStepPath>()!;
        g.Game.RunSeconds(1f);
        int glowingFirst = trail.FootStepIndex;
        g.Game.RunSeconds(0.5f);
        Assert.NotEqual(glowingFirst, trail.FootStepIndex);
        Assert.Equal(10, trail.Feets.Length);

        g.Game.RunSeconds(140f);

        Assert.True(world.QuitRequested, "the tour ends by itself");
        Assert.Empty(g.Game.Log.ErrorLines);
        Assert.Equal(0, world.ExitCode);
        Assert.True(world.FindComponent<WorldSandboxGuide>()!.AllDone);

        // The key was used up on the storeroom door, which stands open; both boards and the padlock lie on the ground.
        Assert.True(world.Find("KeyTable/Key") == null);
        Assert.Equal(1, world.Find("Storeroom/StoreDoor")!.GetComponent<Door>()!.state);
        foreach (var board in new[] { "Workshop/WorkshopDoor/BoardHigh", "Workshop/WorkshopDoor/BoardLow" })
        {
            var b = world.Find(board)!;
            Assert.True(b.GetComponent<Lock>()!.isOpen);
            Assert.InRange(b.Transform.Position.Y, -0.1f, 0.4f);
        }
        Assert.Equal(0, world.Find("Workshop/WorkshopDoor")!.GetComponent<Door>()!.locksCount);
        Assert.InRange(world.Find("ShedPadlock")!.Transform.Position.Y, -0.1f, 0.4f);
        Assert.Equal(1, world.Find("Shed/ShedDoor")!.GetComponent<Door>()!.state);

        // The puzzle opened the safe, whose gold was counted; the closing area by the van showed.
        Assert.True(world.Find("Shed/Puzzle")!.GetComponent<Puzzle>()!.activated);
        Assert.Equal(1, world.Find("Shed/Safe")!.GetComponent<Door>()!.state);
        Assert.False(world.Find("Shed/Safe/Gold")!.ActiveSelf);
        Assert.Equal(1, GameManager.Instance!.CurrentTask);
        Assert.True(world.Find("Van/Zone")!.ActiveSelf);

        // The pad fired once: the pot fell (with its thud) and the flare burnt out.
        Assert.True(world.Find("Pad")!.GetComponent<TriggerEvents>()!.activated);
        Assert.InRange(world.Find("Balcony/FlowerPot")!.Transform.Position.Y, -0.1f, 0.5f);
        Assert.Null(world.Find("Flare"));
        var played = g.Played.ToList();
        Assert.Contains("Impact", played);
        Assert.Equal(2, played.Count(p => p == "HammerHit"));
        Assert.Contains("PuzzleSolved", played);
        Assert.Equal(2, played.Count(p => p == "Hide"));
        Assert.Equal(2, played.Count(p => p == "Unhide"));

        // Out of both hiding places, walking again, and the marker faded out at the van.
        Assert.Null(world.FindComponent<HidingControls>()!.HiddenIn);
        Assert.True(world.Find("Player")!.GetComponent<Platform.Packages.AvatarController>()!.Enabled);
        var marker = world.FindComponent<WayPoint>()!;
        Assert.True(marker.isHide);
        Assert.True(marker.Group!.alpha < 0.2f);
        Assert.Equal(3, world.FindComponent<Inventory>()!.CurrentItemID);
    }
}
