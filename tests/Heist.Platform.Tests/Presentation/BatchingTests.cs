/*
 * Checks when the render system merges still renderers into static batches, when one has to leave,
 * and how the vertices of a batch are laid out. Most tests load a small JSON scene into a headless
 * game, step it, then read the counters of the last drawn frame, so a change to the scene shows
 * only after another Step. The layout tests instead build a StaticBatch by hand and pass it to a
 * BatchLayout: Update is tried first, and LayOutAfresh follows when it answers false.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Presentation;

public sealed class BatchingTests
{
    /// <summary>
    /// The argument is pasted unquoted into the components array of Parent, so it must be one or
    /// more JSON objects parted by commas. Only Still and Part have renderers, which makes 2 the
    /// count when both are batched and 1 when Part is kept out.
    /// </summary>
    private static HeadlessGame Scene(string parentComponents)
    {
        var game = TestWorld.Create();
        TestWorld.LoadText(game.World, $$"""
            { "name": "s",
              "assets": {
                "swingPart": {"kind": "AnimationClip", "tracks": [{"path": "Part", "property": "Rotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 90, 0]}]}]},
                "swingLeaf": {"kind": "AnimationClip", "tracks": [{"path": "Leaf", "property": "Rotation", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 1, "value": [0, 90, 0]}]}]} },
              "objects": [
              { "name": "Cam", "position": [0, 2, -10], "components": [ { "type": "Camera" } ] },
              { "name": "Still", "position": [-2, 0, 0], "components": [ { "type": "MeshRenderer" } ] },
              { "name": "Parent", "position": [2, 0, 0], "components": [ {{parentComponents}} ], "children": [
                { "name": "Part", "components": [ { "type": "MeshRenderer" } ] }, { "name": "Leaf" } ] } ] }
            """);
        return game;
    }

    /// <summary>
    /// What counts is whether something could move the renderer, not whether it does: a camera aim
    /// with sweep speed 0 keeps Part out although it stands still, while a kinematic body or a
    /// disabled animation does not.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "BoxCollider" }""", true)]
    [InlineData("""{ "type": "BoxCollider" }, { "type": "Rigidbody", "isKinematic": true }""", true)]
    [InlineData("""{ "type": "BoxCollider" }, { "type": "Rigidbody", "useGravity": false }""", false)]
    [InlineData("""{ "type": "Animation", "clips": ["swingPart"] }""", false)]
    [InlineData("""{ "type": "Animation", "clips": ["swingPart"], "enabled": false }""", true)]
    [InlineData("""{ "type": "Animation", "clips": ["swingLeaf"] }""", true)] // it moves another part only (a door's leaf, not its frame)
    [InlineData("""{ "type": "SecurityCameraAim", "sweepSpeed": 0 }""", false)]
    public void Renderers_below_something_that_moves_them_never_join_a_batch_even_when_still(string parent, bool joins)
    {
        using var game = Scene(parent);
        var part = game.World.Find("Parent/Part")!.Transform;
        game.Step(RenderSystem.StillFramesToBatch);
        var placed = part.LocalToWorld;
        // Waiting twice the settling time again shows that a renderer kept out is not let in later
        // merely for having stood still.
        game.Step(RenderSystem.StillFramesToBatch * 2);
        Assert.Equal(placed, part.LocalToWorld); // it did stand still
        Assert.Equal(joins ? 2 : 1, game.Drawn!.BatchedRenderers);
    }

    [Fact]
    public void A_renderer_that_changes_after_joining_is_drawn_alone_from_then_on()
    {
        using var game = Scene("""{ "type": "BoxCollider" }""");
        game.Step(RenderSystem.StillFramesToBatch + 1);
        Assert.Equal(2, game.Drawn!.BatchedRenderers);
        // Only Parent is moved, but Part hangs below it and moves along. The move comes after the
        // settling time has passed, which is what makes it count for good.
        game.World.Find("Parent")!.Transform.Position = new Vector3(3, 0, 0);
        game.Step(RenderSystem.StillFramesToBatch * 3);
        // Still remains as a batch of one, and Part costs one mesh draw of its own, however long
        // it has stood still since.
        Assert.Equal((1, 1), (game.Drawn.BatchedRenderers, game.Drawn.MeshDraws));

        // Switched off and on again it is still the same renderer: still alone. A newly shown still one joins.
        game.World.Find("Parent")!.SetActive(false);
        game.World.Find("Still")!.SetActive(false);
        // This frame runs with both hidden, so that they really vanish from the drawing before
        // they return. Without it they would be switched off and on between two frames.
        game.Step();
        game.World.Find("Parent")!.SetActive(true);
        game.World.Find("Still")!.SetActive(true);
        game.Step(RenderSystem.StillFramesToBatch * 3);
        Assert.Equal((1, 1), (game.Drawn.BatchedRenderers, game.Drawn.MeshDraws));
    }

    [Fact]
    public void Still_renderers_are_merged_on_their_first_frame_and_one_placed_again_in_its_first_frames_is_not_kept_out()
    {
        using var game = Scene("""{ "type": "BoxCollider" }""");
        game.Step();
        Assert.Equal((2, 0), (game.Drawn!.BatchedRenderers, game.Drawn.MeshDraws)); // nothing drawn one by one first

        // Put in its place by a script just after the start: drawn alone while it settles, then merged again.
        var parent = game.World.Find("Parent")!.Transform;
        // Only one frame has run, so this move falls inside the settling time and costs Part its
        // place just for a while. The same move after StillFramesToBatch frames is final, as the
        // last part of the test shows.
        parent.Position = new Vector3(3, 0, 0);
        game.Step();
        Assert.Equal((1, 1), (game.Drawn.BatchedRenderers, game.Drawn.MeshDraws));
        game.Step(RenderSystem.StillFramesToBatch + 1);
        Assert.Equal((2, 0), (game.Drawn.BatchedRenderers, game.Drawn.MeshDraws));

        // Moved after it stood still that long: alone for good.
        parent.Position = new Vector3(4, 0, 0);
        game.Step(RenderSystem.StillFramesToBatch * 3);
        Assert.Equal((1, 1), (game.Drawn.BatchedRenderers, game.Drawn.MeshDraws));
    }

    // A batch of boxes and spheres kept by hand, so the layout can be watched member by member.
    private static (HeadlessGame Game, StaticBatch Batch, MeshRenderer[] Members) Batch(int boxes, int spheres)
    {
        var game = TestWorld.Create();
        // With its own batching off, the render system does not sort these renderers into batches
        // of its own beside the one kept here.
        game.World.GetSystem<RenderSystem>()!.Batching = false;
        var batch = new StaticBatch(new StaticBatchKey(0, 0, 0, null, false, Vector2.One));
        var members = new List<MeshRenderer>();
        for (int i = 0; i < boxes + spheres; i++)
        {
            var r = game.World.CreateObject($"M{i}").AddComponent<MeshRenderer>();
            // Boxes take the first numbers and spheres the rest: with 3 boxes and 2 spheres, M0 to
            // M2 are boxes, M3 and M4 spheres.
            r.shape = i < boxes ? MeshShape.Box : MeshShape.Sphere;
            r.Transform.Position = new Vector3(i, 0, 0);
            // Boxes are made three times as large as the spheres, so that order by size is the
            // reverse of the order of joining and a test can tell the two apart.
            r.Transform.LocalScale = new Vector3(i < boxes ? 3f : 1f);
            members.Add(r);
        }
        game.Step(); // the render system takes their matrices
        foreach (var r in members) batch.Add(r);
        // The game is handed over undisposed; the caller has to dispose it once done with the
        // batch and its members.
        return (game, batch, members.ToArray());
    }

    [Fact]
    public void Layers_no_view_tells_apart_share_a_batch_and_a_view_of_some_of_them_splits_it()
    {
        using var game = TestWorld.Create();
        TestWorld.LoadText(game.World, """
            { "name": "s", "objects": [
              { "name": "Cam", "position": [0, 2, -10], "components": [ { "type": "Camera" } ] },
              { "name": "Wall", "position": [1, 0, 0], "components": [ { "type": "MeshRenderer" } ] },
              { "name": "Prop", "layer": "Interact", "position": [2, 0, 0], "components": [ { "type": "MeshRenderer" } ] },
              { "name": "Car", "layer": "Vehicle", "position": [3, 0, 0], "components": [ { "type": "MeshRenderer" } ] } ] }
            """);
        game.Step();
        var drawn = game.Drawn!;
        Assert.Equal((1, 3, 0), (drawn.BatchDraws, drawn.BatchedRenderers, drawn.MeshDraws));

        // A second camera that leaves the props out: the props get a batch of their own, and each view draws
        // whole batches from that frame on.
        var render = game.World.GetSystem<RenderSystem>()!;
        var second = game.World.Find("Cam")!.AddComponent<Camera>();
        second.cullingMask = LayerMask.Of(Layers.Default, Layers.Vehicle);
        second.depth = 1;
        game.Step();
        // The first camera draws both batches with 3 renderers, the second only the batch of Wall
        // and Car with 2. That makes 3 batch draws and 5 renderers counted, from 2 batches kept.
        Assert.Equal((3, 5, 0, 2), (drawn.BatchDraws, drawn.BatchedRenderers, drawn.MeshDraws, render.Batches.Count));

        // A view drawn with layers the batches were not grouped for draws the members it takes one by one.
        render.DrawView(render.ViewOf(second), LayerMask.Of(Layers.Vehicle));
        // The counters go on from the frame before: still 3 batch draws, plus one mesh draw for
        // Car, the only renderer on the layer asked for.
        Assert.Equal((3, 1), (drawn.BatchDraws, drawn.MeshDraws));
        game.Step();
        // The Vehicle view now takes part in the grouping. Wall, Prop and Car are each seen by a
        // different set of views, so no two can share a batch.
        Assert.Equal(3, render.Batches.Count);
    }

    [Fact]
    public void A_layout_afresh_puts_small_things_first_with_room_to_spare_and_a_member_shown_again_takes_back_its_run()
    {
        var (game, batch, members) = Batch(boxes: 3, spheres: 2);
        // A deconstructed tuple cannot be declared with using, so a second variable sees to the
        // disposal.
        using var _ = game;
        var layout = new BatchLayout();
        Assert.False(layout.Update(batch)); // nothing laid out yet: no room
        layout.LayOutAfresh(batch);
        int box = ShapeGeometry.Of(MeshShape.Box).VertexCount, sphere = ShapeGeometry.Of(MeshShape.Sphere).VertexCount;
        Assert.Equal(3 * box + 2 * sphere, layout.Used);
        Assert.True(layout.Capacity > layout.Used);
        Assert.Equal(new[] { "M3", "M4", "M0", "M1", "M2" }, layout.Written.Select(w => w.Renderer.SceneObject.Name)); // spheres are the smaller
        int startOfM1 = layout.Written.Single(w => w.Renderer == members[1]).Start;

        batch.Remove(members[1]);
        Assert.True(layout.Update(batch));
        // Leaving costs only the run of the member that left: M1's vertices are folded where they
        // lie, and nothing else is written again.
        Assert.Equal((startOfM1, box), (layout.Folded.Single().Start, layout.Folded.Single().Count));
        Assert.Empty(layout.Written);
        batch.Add(members[1]);
        Assert.True(layout.Update(batch));
        Assert.Equal((members[1], startOfM1), layout.Written.Single());
        Assert.Empty(layout.Folded);
        // The total is back to that of five members because M1 went into its old run; a run added
        // at the end would have raised it.
        Assert.Equal(3 * box + 2 * sphere, layout.Used);
    }

    [Fact]
    public void A_layout_folds_and_rewrites_a_member_changed_unseen_and_starts_afresh_only_when_newcomers_do_not_fit()
    {
        var (game, batch, members) = Batch(boxes: 2, spheres: 0);
        using var _ = game;
        var layout = new BatchLayout();
        layout.LayOutAfresh(batch);

        // Left and joined again at another place between two draws: its old run goes, its new place is written.
        batch.Remove(members[0]);
        members[0].Transform.Position = new Vector3(9, 0, 0);
        // The render system takes up the new matrix in this frame, so the member joins again with
        // its new place.
        game.Step();
        batch.Add(members[0]);
        Assert.True(layout.Update(batch));
        Assert.Single(layout.Folded);
        Assert.Equal(members[0], layout.Written.Single().Renderer);

        var crowd = Batch(boxes: 0, spheres: 40);
        using var __ = crowd.Game;
        foreach (var r in crowd.Members) batch.Add(r);
        // Forty spheres exceed the room left beside two boxes. Update answers false, and the
        // caller must lay out afresh, which writes the 2 old and 40 new members.
        Assert.False(layout.Update(batch));
        layout.LayOutAfresh(batch);
        Assert.Equal(42, layout.Written.Count);
    }
}
