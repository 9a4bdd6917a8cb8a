/*
 * Checks what reaches the screen and what the render system answers about it: interface quads and
 * texts with their faded colours, mesh and batch draws, and renderers found along a segment.
 * Scenes come from JSON or are built in code, a headless game steps them, and the record of the
 * last drawn frame is compared. The label test also measures the memory allocated while frames
 * run, so its warm-up has to come before the measuring.
 */
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Presentation;

public sealed class DrawingTests
{
    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_hierarchy_and_labels_draw_in_hierarchy_order()
    {
        using var game = UiScene.Load("""
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Panel", "components": [ { "type": "UiRect", "sizeDelta": [400, 200] }, { "type": "Image", "color": "#FF0000CC" },
                                                 { "type": "CanvasGroup", "alpha": 0.5 } ], "children": [
                { "name": "Inner", "components": [ { "type": "UiRect", "sizeDelta": [100, 100] }, { "type": "CanvasGroup", "alpha": 0.5 } ], "children": [
                  { "name": "Dot", "components": [ { "type": "UiRect", "sizeDelta": [10, 10] }, { "type": "Image", "color": "#00FF00" } ] } ] },
                { "name": "Caption", "components": [ { "type": "UiRect", "sizeDelta": [400, 50] },
                    { "type": "TextLabel", "text": "Hello", "shadow": "#00000000", "color": "#FFFFFF" } ] } ] },
              { "name": "Faded", "components": [ { "type": "UiRect", "sizeDelta": [10, 10] }, { "type": "Image" }, { "type": "CanvasGroup", "alpha": 0 } ] }
            ] }
            """);
        var drawn = game.Drawn!;
        Assert.Equal(2, drawn.Quads.Count); // the fully faded image is not drawn
        // The alpha CC is 204 / 255 = 0.8, and the group on the panel halves the panel's own image
        // too, to 0.4.
        Assert.Equal(0.8f * 0.5f, drawn.Quads[0].Color.A, 3);
        // Dot lies under two groups of 0.5, so its full alpha becomes 0.25.
        Assert.Equal(0.25f, drawn.Quads[1].Color.A, 3);
        // The shadow is fully transparent and adds no text of its own, which leaves a single entry
        // to compare.
        Assert.Equal(new[] { "Hello" }, drawn.TextStrings());
        Assert.Equal(0.5f, drawn.Texts[0].Color.A, 3);
    }

    [Fact]
    public void An_interface_under_several_canvases_of_one_object_is_laid_out_and_drawn_once()
    {
        // Each canvas laid the whole object out again: every label drawn once a canvas, in time the square of them.
        using var game = UiScene.Load("""
            { "name": "HUD", "components": [ { "type": "Canvas" }, { "type": "Canvas" }, { "type": "Canvas", "sortOrder": 2 } ], "children": [
              { "name": "Caption", "components": [ { "type": "UiRect", "sizeDelta": [400, 50] }, { "type": "TextLabel", "text": "Once", "shadow": "#00000000" } ] } ] }
            """);
        // The whole list is compared, so a second drawing of the label by another canvas would
        // fail here.
        Assert.Equal(new[] { "Once" }, game.Drawn!.TextStrings());
    }

    [Fact]
    public void Still_renderers_are_batched_and_one_that_moves_leaves_its_batch()
    {
        using var game = TestWorld.Create();
        TestWorld.LoadText(game.World, """
            { "name": "s", "objects": [
              { "name": "Cam", "position": [0, 2, -10], "components": [ { "type": "Camera" } ] },
              { "name": "A", "components": [ { "type": "MeshRenderer" } ] },
              { "name": "B", "position": [2, 0, 0], "components": [ { "type": "MeshRenderer", "shape": "Sphere" } ] },
              { "name": "Behind", "position": [0, 0, -30], "components": [ { "type": "MeshRenderer" } ] } ] }
            """);
        game.Step();
        // Merged from the first frame; the batch behind the camera is culled.
        Assert.Equal((0, 1, 2), (game.Drawn!.MeshDraws, game.Drawn.BatchDraws, game.Drawn.BatchedRenderers));
        // Going past the settling time must change nothing: renderers merged on the first frame
        // stay merged.
        game.Step(RenderSystem.StillFramesToBatch + 1);
        Assert.Equal((0, 1, 2), (game.Drawn.MeshDraws, game.Drawn.BatchDraws, game.Drawn.BatchedRenderers));

        game.World.Find("B")!.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        game.Step();
        // B is drawn alone, and A stays behind as a batch of one, so each counter reads 1. Behind
        // is still outside the view and adds nothing.
        Assert.Equal((1, 1, 1), (game.Drawn.MeshDraws, game.Drawn.BatchDraws, game.Drawn.BatchedRenderers));
    }

    [Fact]
    public void A_renderer_own_material_changes_that_renderer_only_and_keeps_it_out_of_batches()
    {
        using var game = TestWorld.Create();
        TestWorld.LoadText(game.World, """
            { "name": "s",
              "assets": { "Foot": { "kind": "Material", "color": "#FFFFFF", "mainTexture": "Plain" },
                          "Plain": { "kind": "Texture", "path": "plain.png" }, "Glow": { "kind": "Texture", "path": "glow.png" } },
              "objects": [
                { "name": "Cam", "position": [0, 2, -10], "components": [ { "type": "Camera" } ] },
                { "name": "A", "components": [ { "type": "MeshRenderer", "shape": "Plane", "material": "Foot" } ] },
                { "name": "B", "position": [1, 0, 0], "components": [ { "type": "MeshRenderer", "shape": "Plane", "material": "Foot" } ] } ] }
            """);
        var a = game.World.Find("A")!.GetComponent<MeshRenderer>()!;
        var b = game.World.Find("B")!.GetComponent<MeshRenderer>()!;
        var glow = new Texture { path = "glow.png" };
        // A and B name the same material asset. Writing through OwnMaterial must reach A alone,
        // which the unchanged texture of B proves below.
        a.OwnMaterial.MainTexture = glow;
        game.Step(RenderSystem.StillFramesToBatch + 2);

        Assert.Same(glow, a.ActiveMaterial!.MainTexture);
        Assert.Equal("plain.png", b.ActiveMaterial!.MainTexture!.path);
        // Reading the property twice must give the same object; a new material at each read would
        // lose what was set on the one before.
        Assert.Same(a.OwnMaterial, a.OwnMaterial);
        // A, with its own material, takes the mesh draw, while B fills a batch by itself even
        // after the settling time.
        Assert.Equal((1, 1, 1), (game.Drawn!.MeshDraws, game.Drawn.BatchDraws, game.Drawn.BatchedRenderers));
    }

    /// <summary>
    /// After the turn the box reaches 2 m from the origin along Z, and 0.5 m along X and Y. A
    /// segment ending at Z -2.2 therefore misses it by 0.2 m, one at height 0.8 passes 0.3 m above,
    /// and one at Z 1.5 hits only if the turn is counted. The last row has no length, so the search
    /// must cope with a segment without direction.
    /// </summary>
    [Theory]
    // A unit box at the origin, scaled to 4 × 1 × 1 and turned 90° about Y, so that it runs along Z.
    [InlineData(-5f, 0f, 0f, 5f, 0f, 0f, true)]     // straight through
    [InlineData(0f, 0f, -5f, 0f, 0f, -2.2f, false)] // stops short of its end (2 m out along Z)
    [InlineData(0f, 0f, -5f, 0f, 0f, -1.8f, true)]  // reaches into it
    [InlineData(-5f, 0.8f, 0f, 5f, 0.8f, 0f, false)] // passes over it
    [InlineData(-5f, 0f, 1.5f, 5f, 0f, 1.5f, true)]  // through the long side, which the turn moved onto Z
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, true)]      // a point inside
    public void Renderers_on_a_segment_are_found_by_their_turned_and_scaled_box(float ax, float ay, float az, float bx, float by, float bz, bool found)
    {
        using var game = TestWorld.Create();
        var r = game.World.CreateObject("Beam").AddComponent<MeshRenderer>();
        r.Transform.LocalScale = new System.Numerics.Vector3(4f, 1f, 1f);
        r.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var into = new List<MeshRenderer>();
        // No frame is stepped between placing the beam and asking, so the answer has to follow the
        // transform as it stands now.
        game.World.GetSystem<RenderSystem>()!.RenderersOnSegment(new(ax, ay, az), new(bx, by, bz), LayerMask.Everything, into);
        Assert.Equal(found, into.Contains(r));
    }

    [Fact]
    public void Renderers_on_a_segment_are_found_in_static_batches_too_and_only_while_the_world_is_drawn_is_it_drawing()
    {
        using var game = TestWorld.Create();
        TestWorld.LoadText(game.World, """
            { "name": "s", "objects": [
              { "name": "Cam", "position": [0, 2, -10], "components": [ { "type": "Camera" } ] },
              { "name": "Near", "components": [ { "type": "MeshRenderer" } ] },
              { "name": "Far", "position": [60, 0, 0], "components": [ { "type": "MeshRenderer" } ] } ] }
            """);
        var render = game.World.GetSystem<RenderSystem>()!;
        game.Step(RenderSystem.StillFramesToBatch + 1);
        // Near and Far look alike but stand 60 m apart, and they are kept in two batches.
        Assert.Equal(2, render.Batches.Count);
        var into = new List<MeshRenderer>();
        // Results are added to the list without clearing it, so one list gathers the finds of
        // three calls. The third segment crosses the empty middle at X 30 and must add nothing.
        render.RenderersOnSegment(new(0, 0, -5), new(0, 0, 5), LayerMask.Everything, into);
        render.RenderersOnSegment(new(60, 5, 0), new(60, -5, 0), LayerMask.Everything, into);
        render.RenderersOnSegment(new(30, 0, -5), new(30, 0, 5), LayerMask.Everything, into);
        Assert.Equal(new[] { "Near", "Far" }, into.Select(r => r.SceneObject.Name));

        Assert.True(render.IsDrawing);
        // World.Frame advances the world without drawing it, unlike game.Step. After two such
        // frames the render system no longer counts as drawing.
        game.World.Frame(HeadlessGame.DefaultFrameTime);
        game.World.Frame(HeadlessGame.DefaultFrameTime);
        Assert.False(render.IsDrawing);
    }

    [Fact]
    public void A_label_given_characters_shows_them_makes_no_garbage_doing_so_and_reads_them_back_as_its_text()
    {
        using var game = UiScene.Load("""
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Clock", "components": [ { "type": "UiRect", "sizeDelta": [400, 50] }, { "type": "TextLabel", "text": "--:--", "shadow": "#00000000" } ] } ] }
            """);
        var label = game.World.Find("HUD/Clock")!.GetComponent<Ui.TextLabel>()!;
        var chars = new char[8];
        // Formats into the one shared buffer, so no string is made on the way: 90 seconds become
        // 01:30. The label gets only the first n characters, as the rest of the buffer may hold
        // anything.
        void Show(int seconds)
        {
            chars.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60:00}:{seconds % 60:00}", out int n);
            label.SetText(chars.AsSpan(0, n));
        }

        Show(90);
        game.Step();
        Assert.Equal(new[] { "01:30" }, game.Drawn!.TextStrings());
        // The text runs down from 89 to 84 seconds, so that one-off allocations of drawing changed
        // digits are over before the measuring starts.
        for (int i = 0; i < 60; i++) { Show(89 - i / 10); game.Step(); } // warm
        // The least of three rounds: garbage made per frame shows in every round, a one-off (the runtime compiling
        // a method again while other tests run beside this one) in one at most.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The counter covers this thread only, so tests running beside this one on other
            // threads do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The seconds drop by one every 60 frames and carry on across rounds, so each round
            // includes frames with a changed text as well as unchanged ones.
            for (int i = 0; i < 200; i++) { Show(83 - (round * 200 + i) / 60); game.Step(); }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        // The last of the 600 frames showed 83 - 599 / 60 = 74 seconds, which is 01:14. Reading
        // text comes after the measuring because it has to hand out a string.
        Assert.Equal("01:14", label.text);
        label.text = "Time up";
        game.Step();
        Assert.Equal(new[] { "Time up" }, game.Drawn.TextStrings());
        Show(0);
        // Characters given after a plain text replace it at once, without a frame in between.
        Assert.Equal("00:00", label.text);
    }
}
