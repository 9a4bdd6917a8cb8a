using Heist.Platform.Graphics;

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
        Assert.Equal(0.8f * 0.5f, drawn.Quads[0].Color.A, 3);
        Assert.Equal(0.25f, drawn.Quads[1].Color.A, 3);
        Assert.Equal(new[] { "Hello" }, drawn.TextStrings());
        Assert.Equal(0.5f, drawn.Texts[0].Color.A, 3);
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
        Assert.Equal(2, game.Drawn!.MeshDraws); // the one behind the camera is culled
        game.Step(RenderSystem.StillFramesToBatch + 1);
        Assert.Equal((0, 1, 2), (game.Drawn.MeshDraws, game.Drawn.BatchDraws, game.Drawn.BatchedRenderers));

        game.World.Find("B")!.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        game.Step();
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
        a.OwnMaterial.MainTexture = glow;
        game.Step(RenderSystem.StillFramesToBatch + 2);

        Assert.Same(glow, a.ActiveMaterial!.MainTexture);
        Assert.Equal("plain.png", b.ActiveMaterial!.MainTexture!.path);
        Assert.Same(a.OwnMaterial, a.OwnMaterial);
        Assert.Equal((1, 1, 1), (game.Drawn!.MeshDraws, game.Drawn.BatchDraws, game.Drawn.BatchedRenderers));
    }
}
