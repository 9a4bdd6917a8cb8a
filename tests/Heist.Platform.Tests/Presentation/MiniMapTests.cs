using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist.Platform.Tests.Presentation;

public sealed class MiniMapTests
{
    // A street of still boxes 240 m long, a walker on it followed by a 60 m map 300 pixels across.
    private static HeadlessGame Street(int frames = RenderSystem.StillFramesToBatch + 60)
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
        game.Step(frames); // by default batched, and the ring of tiles round the view drawn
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
        Assert.Equal(1, game.Drawn!.PictureDraws); // the whole ground, from the kept tiles, in one draw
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
            Assert.Equal(1, game.Drawn!.PictureDraws);
            tiles += TileViews(game);
        }
        Assert.InRange(tiles, 180 / 24 * 3, 180 / 24 * 7 + 7); // a new row of tiles every 24 m, no more
    }

    [Fact]
    public void The_first_frame_draws_every_tile_the_map_shows_in_one_view_laid_as_the_tiles_are()
    {
        using var game = Street(frames: 1);
        var map = game.World.Find("HUD/Map")!.GetComponent<MiniMap>()!;
        var views = game.Drawn!.Views.Where(v => v.Content == ViewContent.Still).ToList();

        Assert.False(GapsShown(game, map));
        // The map reaches 42 m round the walker at x -100: tiles -6 to -3 across and -2 to 1 down, 24 m each, in one
        // view; besides it, the one tile of the ring round them that every frame draws ahead.
        var block = Assert.Single(views, v => v.Once);
        Assert.Equal(4 * 4 + views.Count - 1, map.GroundTiles);
        int tile = block.TargetWidth / 4;
        Assert.Equal(4 * tile, block.TargetHeight);
        Assert.Equal(new Vector3(-96f, 60f, 0f), block.Position);
        Assert.Equal(4 * 24f, block.OrthoHeight);
        // Laid where its first tile goes in a picture that repeats every 7 tiles (the 3 across and 4 round them).
        Assert.Equal((1 * tile, 5 * tile, 7 * tile), (block.PictureX, block.PictureY, block.PictureWidth));

        game.Step();
        Assert.InRange(TileViews(game), 0, MiniMapGround.TilesPerFrame);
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

    [Fact]
    public void What_moves_is_drawn_over_the_map_as_its_top_where_it_stands_but_not_specks_or_what_reaches_past_the_edge()
    {
        using var game = Street();
        var world = game.World;
        SceneObject Crate(string name, Vector3 at, Vector3 scale, float turn)
        {
            var o = world.CreateObject(name);
            o.Transform.Position = at;
            o.Transform.LocalScale = scale;
            o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, turn, 0f);
            o.AddComponent<MeshRenderer>().color = new Color(0.2f, 0.4f, 1f);
            o.AddComponent<Rigidbody>().useGravity = false; // moved by its body: never merged into the ground
            return o;
        }
        Crate("Beside", new Vector3(-90, 0.5f, 0), new Vector3(4, 1, 2), 90f); // 10 m east, its long side north-south
        Crate("Speck", new Vector3(-100, 0.5f, 5), new Vector3(0.1f), 0f);
        Crate("AtTheEdge", new Vector3(-100, 0.5f, -29), new Vector3(2), 0f);
        game.Step(3);

        var map = world.Find("HUD/Map")!.GetComponent<MiniMap>()!;
        var size = map.Rect.PixelSize;
        var middle = new Vector2(map.Transform.Position.X, map.Transform.Position.Y) + (new Vector2(0.5f) - map.Rect.Pivot) * size;
        var tops = game.Drawn!.Quads.Where(q => q.Color.B > 0.5f && q.Color.R < q.Color.B * 0.5f).ToList();
        var top = Assert.Single(tops);
        // 5 pixels a metre (300 pixels for 60 m): 50 pixels right of the middle, 20 × 10, turned a quarter.
        Assert.Equal(middle.X + 50f, top.Pivot.X, 1);
        Assert.Equal(game.Drawn.Height - middle.Y, top.Pivot.Y, 1);
        Assert.Equal((20f, 10f), (MathF.Round(top.Size.X, 3), MathF.Round(top.Size.Y, 3)));
        Assert.Equal(90f, MathF.Abs(top.Rotation % 180f), 1); // a rectangle turned half round is the same
    }
}
