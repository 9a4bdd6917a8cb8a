using System.Numerics;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Ui;

namespace Heist.Platform.Tests.Presentation;

public sealed class MiniMapTests
{
    // A street of still boxes 240 m long, a walker on it followed by a 60 m map 300 pixels across.
    private static HeadlessGame Street()
    {
        var boxes = string.Join(",\n", Enumerable.Range(0, 60).Select(i =>
            $$"""{ "name": "Box {{i}}", "position": [{{i * 4 - 120}}, 0, {{(i % 3) * 6 - 6}}], "scale": [3, 1, 3], "components": [ { "type": "MeshRenderer" } ] }"""));
        var game = TestWorld.Create();
        game.World.GetSystem<Screen>()!.SetSize(1920, 1080);
        TestWorld.LoadText(game.World, $$"""
            { "name": "street", "objects": [
              { "name": "Cam", "position": [0, 10, -20], "components": [ { "type": "Camera" } ] },
              { "name": "Sun", "rotation": [50, 30, 0], "components": [ { "type": "Light" } ] },
              { "name": "Walker", "position": [-100, 0, 0] },
              {{boxes}},
              { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Map", "components": [ { "type": "UiRect", "anchor": "TopRight", "sizeDelta": [300, 300] },
                                                 { "type": "MiniMap", "target": "Walker", "viewSize": 60 } ] } ] } ] }
            """);
        game.Step(RenderSystem.StillFramesToBatch + 60); // batched, and the ring of tiles round the view drawn
        return game;
    }

    private static int TileViews(HeadlessGame game) => game.Drawn!.Views.Count(v => v.Content == ViewContent.Still);

    private static bool GapsShown(HeadlessGame game, MiniMap map) => game.Drawn!.Quads.Any(q => q.Color == map.background);

    [Fact]
    public void The_ground_is_drawn_once_in_tiles_drawn_ahead_one_a_frame_so_a_walk_never_shows_a_gap()
    {
        using var game = Street();
        var map = game.World.Find("HUD/Map")!.GetComponent<MiniMap>()!;
        var walker = game.World.Find("Walker")!.Transform;

        game.Step();
        Assert.Equal(0, TileViews(game));
        var inset = Assert.Single(game.Drawn!.Views, v => v.ScreenSize != Vector2.Zero);
        Assert.Equal(ViewContent.Moving, inset.Content);
        Assert.True(game.Drawn.GroundPictureDraws >= 9); // at least 3 × 3 tiles of 24 m under a 60 m map
        Assert.False(GapsShown(game, map));

        // 12 m/s along the street for 15 s: never more than one tile a frame, never a gap, a bounded number kept.
        int tiles = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            walker.Position += new Vector3(0.2f, 0f, 0f);
            game.Step();
            Assert.InRange(TileViews(game), 0, MiniMapGround.TilesPerFrame);
            Assert.False(GapsShown(game, map));
            Assert.InRange(map.GroundTiles, 9, 49);
            tiles += TileViews(game);
        }
        Assert.InRange(tiles, 180 / 24 * 3, 180 / 24 * 7 + 7); // a new row of tiles every 24 m, no more
    }

    [Fact]
    public void A_change_of_still_geometry_redraws_its_tiles_at_once_and_a_change_of_light_a_tile_a_frame()
    {
        using var game = Street();
        var map = game.World.Find("HUD/Map")!.GetComponent<MiniMap>()!;

        game.World.Find("Box 5")!.SetActive(false); // x -100, under the map
        game.Step();
        Assert.InRange(TileViews(game), 1, 4);
        game.World.Find("Box 50")!.SetActive(false); // x 80, far from it
        game.Step();
        Assert.Equal(0, TileViews(game));

        game.World.FindComponent<Light>()!.intensity = 0.4f;
        int redrawn = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            game.Step();
            Assert.InRange(TileViews(game), 0, MiniMapGround.TilesPerFrame);
            redrawn += TileViews(game);
        }
        Assert.Equal(map.GroundTiles, redrawn);
        game.Step();
        Assert.Equal(0, TileViews(game));
    }
}
