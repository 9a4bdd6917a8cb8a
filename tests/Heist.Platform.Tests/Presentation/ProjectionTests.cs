/*
 * Checks Camera.WorldToScreenPoint against points whose pixels can be worked out by hand. X and Y
 * are pixels from the bottom left and Z is the distance along the view direction. The screen size
 * is set before projecting, because the result scales with it.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Tests.Presentation;

public sealed class ProjectionTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void World_points_project_to_pixels_from_the_bottom_left_with_depth_in_front(int width, int height)
    {
        using var game = TestWorld.Create();
        game.World.GetSystem<Screen>()!.SetSize(width, height);
        var cam = game.World.CreateObject("Camera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        // Unrotated, the camera looks along +Z, so points at height 2 lie on its axis.
        cam.Transform.Position = new Vector3(0, 2, 0);

        AssertNear(new Vector3(width / 2f, height / 2f, 10f), cam.WorldToScreenPoint(new Vector3(0, 2, 10)));
        // The top edge of the view at 10 m is tan(30°) × 10 above the axis; +X is to the right.
        var top = cam.WorldToScreenPoint(new Vector3(0, 2 + MathF.Tan(MathF.PI / 6f) * 10f, 10));
        // The field of view is vertical, so half of 60° reaches 5.77 up at 10 m, and height 7.77
        // lands exactly on the top row.
        AssertNear(new Vector3(width / 2f, height, 10f), top);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 2, 10)).X > width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < height / 2f);
        // Behind the camera the depth is negative.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, -5)).Z < 0f);

        // Turned right by 90°, the camera looks along +X.
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        AssertNear(new Vector3(width / 2f, height / 2f, 7f), cam.WorldToScreenPoint(new Vector3(7, 2, 0)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(7, 2, -1)).X > width / 2f, "-Z is on the right when facing +X");
    }

    /// <summary>
    /// Pixels and depth share one distance, with 0.01 left for float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
