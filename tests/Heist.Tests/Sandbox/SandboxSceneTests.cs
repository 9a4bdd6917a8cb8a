using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Packages;
using Heist.Sandbox;

namespace Heist.Tests.Sandbox;

/// <summary>The physics sandbox scene, played through by its scripted tour as --autoplay does.</summary>
public class SandboxSceneTests
{
    [Fact]
    public void The_tour_drops_the_crate_drives_the_car_to_the_wall_and_is_seen_by_the_camera()
    {
        using var game = HeadlessGame.Create(Game.Definition);
        SandboxTour.Requested = true;
        try
        {
            Assert.True(game.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
            var crate = game.World.Find("Room/Hanging Crate")!;
            var car = game.World.Find("Street/Car")!;
            var carStart = car.Transform.Position;
            game.RunSeconds(90f);

            Assert.True(game.World.QuitRequested, "the tour ends by itself");
            Assert.Equal(0, game.World.ExitCode);
            var info = game.Log.InfoLines.ToList();
            Assert.Single(info, l => l.Contains("pressure plate"));
            Assert.Contains(info, l => l.Contains("driving Car"));
            Assert.Contains(info, l => l.Contains("left Car"));
            Assert.Contains(info, l => l == "Security camera: the player came into view.");
            Assert.Empty(game.Log.ErrorLines);

            Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
            Assert.True(car.Transform.Position.Z - carStart.Z > 25f, $"car at {car.Transform.Position}");
            Assert.True(car.Transform.Position.Z < 29.5f, "the end wall stopped it");
            var player = game.World.Find("Player")!;
            Assert.True(player.ActiveInHierarchy);
            Assert.True(player.Transform.Position.X < -2f, "back indoors");
            Assert.False(game.World.FindComponent<SecurityCameraDetection>()!.Sees);
        }
        finally { SandboxTour.Requested = false; }
    }
}
