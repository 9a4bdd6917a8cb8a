/*
 * Checks how UiRect turns anchors, offsets and sizes into screen positions, and how it goes back
 * from a position set by code to an anchored one. The tests share one HUD and load it at a chosen
 * window size; the canvas scale is 1 at 1920 × 1080 and two thirds at 1280 × 720. Screen positions
 * are in pixels with Y counted upwards, while offsets and sizes are in canvas units, so expected
 * values are multiplied by the scale.
 */
using System.Numerics;
using Heist.Platform.Ui;

namespace Heist.Platform.Tests.Presentation;

public sealed class CanvasLayoutTests
{
    private const string Hud = """
        { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Map", "components": [ { "type": "UiRect", "anchor": "TopRight", "anchoredPosition": [-48, -48], "sizeDelta": [320, 320] },
                                           { "type": "Image" } ] },
          { "name": "Bar", "components": [ { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0],
                                             "anchoredPosition": [0, 20], "sizeDelta": [-100, 40] } ],
            "children": [ { "name": "Icon", "components": [ { "type": "UiRect", "anchor": "Left", "sizeDelta": [64, 64] }, { "type": "Image" } ] } ] }
        ] }
        """;

    /// <summary>
    /// At 1280 × 720 the map's offset of 48 shrinks to 32, giving 1280 - 32 = 1248 and 720 - 32 =
    /// 688. Its size of 213.33 becomes 213 whole pixels, while the bar keeps its fraction: 1280 -
    /// 100 × 2/3 = 1213.33.
    /// </summary>
    [Theory]
    // width, height, scale, map pivot x and y, map size in whole pixels, bar width in pixels
    [InlineData(1920, 1080, 1.0, 1872, 1032, 320, 1820)]
    [InlineData(1280, 720, 0.6666667, 1248, 688, 213, 1213.3333)]
    [InlineData(1080, 1920, 1.0, 1032, 1872, 320, 980)] // portrait: the two ratios cancel out at match 0.5
    public void Rectangles_follow_their_anchors_at_each_window_size(int w, int h, float scale, float mapX, float mapY, float mapPixels, float barWidth)
    {
        using var game = UiScene.Load(Hud, w, h);
        var world = game.World;
        var canvas = world.Find("HUD")!.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 3);

        var map = world.Find("HUD/Map")!.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(mapX, mapY), Round(map.ScreenPosition));
        Assert.Equal(new Vector2(mapPixels, mapPixels), map.PixelSize);

        var bar = world.Find("HUD/Bar")!.GetComponent<UiRect>()!;
        Assert.Equal(barWidth, bar.Size.X * scale, 1);
        Assert.Equal(20 * scale, bar.ScreenPosition.Y, 2);
        // The icon sits at the bar's left edge, centred on it vertically.
        var icon = world.Find("HUD/Bar/Icon")!.GetComponent<UiRect>()!;
        // The bar is 100 units narrower than the canvas and centred, so its left edge lies 50
        // units in.
        Assert.Equal(50 * scale, icon.ScreenPosition.X, 2);
        // The bar's bottom is at 20 and half its height of 40 is another 20, which puts its middle
        // at 40.
        Assert.Equal(40 * scale, icon.ScreenPosition.Y, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rectangle_and_it_stays_anchored_after_a_resize()
    {
        using var game = UiScene.Load(Hud, 1920, 1080);
        var map = game.World.Find("HUD/Map")!.GetComponent<UiRect>()!;
        map.ScreenPosition = new Vector2(1000, 500);
        game.Step();
        Assert.Equal(new Vector2(1000, 500), Round(map.ScreenPosition));
        // The new place is kept as an offset from the top right corner: -920 and -580.
        Assert.Equal(new Vector2(1000 - 1920, 500 - 1080), Round(map.anchoredPosition));

        UiScene.Resize(game, 1280, 720);
        // The offset shrinks with the canvas, so the map ends near 666.67 and 333.33.
        Assert.Equal(Round(new Vector2(1280 + (1000 - 1920) * 2f / 3f, 720 + (500 - 1080) * 2f / 3f)), Round(map.ScreenPosition));
    }

    [Fact]
    public void A_position_code_sets_stands_as_set_and_laying_out_again_as_painting_does_changes_nothing()
    {
        // At 1280 × 720 the canvas is scaled by two thirds, and the icon's anchor lies at an uneven point of the bar.
        using var game = UiScene.Load(Hud, 1280, 720);
        var ui = game.World.GetSystem<UiSystem>()!;
        var icon = game.World.Find("HUD/Bar/Icon")!;
        var rect = icon.GetComponent<UiRect>()!;
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            icon.Transform.Position = new Vector3(random.NextSingle() * 1280, random.NextSingle() * 720, 0);
            // Read back after the setter has converted it, so the comparisons below can be exact:
            // even a rounding drift from laying out would fail them.
            var set = icon.Transform.LocalPosition;
            ui.Layout();
            Assert.Equal(set, icon.Transform.LocalPosition);
            var anchored = rect.anchoredPosition;
            ui.Layout();
            Assert.Equal((set, anchored), (icon.Transform.LocalPosition, rect.anchoredPosition));
        }
        // The anchored position set by code still places the rectangle.
        rect.anchoredPosition = new Vector2(30, 0);
        ui.Layout();
        // The bar's left edge at 50 plus the offset of 30 makes 80 units, about 53.33 pixels.
        Assert.Equal(80 * 2f / 3f, rect.ScreenPosition.X, 2);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
