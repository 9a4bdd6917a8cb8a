using System.Numerics;
using Heist.Platform.Replay;
using Heist.Platform.Tests.Presentation;

namespace Heist.Platform.Tests.Replay;

/// <summary>What the replay's world hash counts: how the run went, not how the backend laid its texts out.</summary>
public sealed class WorldHashTests
{
    [Fact]
    public void A_panel_counts_by_whether_it_shows_and_a_thing_in_the_world_by_where_it_is()
    {
        using var game = UiScene.Load("""
            { "name": "Crate", "position": [1, 0, 2] },
            { "name": "Hud", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Prompt", "components": [ { "type": "UiRect", "anchor": "BottomRight", "anchoredPosition": [-200, 100], "sizeDelta": [300, 60] } ] } ] }
            """);
        var world = game.World;
        var prompt = world.Find("Hud/Prompt")!;
        ulong before = WorldHash.Of(world);

        // Laid out wider by a font measured otherwise: the same run.
        prompt.Transform.Position += new Vector3(3.2f, 0f, 0f);
        Assert.Equal(before, WorldHash.Of(world));

        prompt.SetActive(false);
        Assert.NotEqual(before, WorldHash.Of(world));
        prompt.SetActive(true);
        Assert.Equal(before, WorldHash.Of(world));

        world.Find("Crate")!.Transform.Position += new Vector3(0.001f, 0f, 0f);
        Assert.NotEqual(before, WorldHash.Of(world));
    }
}
