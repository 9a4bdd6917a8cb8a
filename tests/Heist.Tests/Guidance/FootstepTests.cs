/*
 * Tests how the footstep trail passes its glow from one footprint to the next in game time. Trail
 * writes the scene text, Start loads it into a fresh GameWorld and runs the first frame, and
 * Glowing reads back which footprints show their glow texture. Time advances through Game.Step at
 * 0.05 s a frame, so four frames make one move of the glow. The caller of Start owns the world and
 * has to dispose it, which clears the process-wide state for the next test.
 */
using System.Globalization;
using System.Text;

namespace Heist.Tests.Guidance;

/// <summary>The footstep trail: one footprint glows at a time and the glow walks along in game time.</summary>
public class FootstepTests
{
    /// <summary>
    /// Both text arguments are spliced in behind existing JSON, so they must begin with a comma:
    /// pathFields adds fields to the FootStepPath component, extra adds children after the numbered
    /// footprints.
    /// </summary>
    private static string Trail(int feet, string pathFields = "", string extra = "")
    {
        var children = new StringBuilder();
        for (int i = 0; i < feet; i++)
        {
            if (i > 0) children.Append(',');
            children.Append(CultureInfo.InvariantCulture, $$"""{ "name": "F{{i}}", "position": [0, 0, {{i}}], "components": [ {"type": "MeshRenderer", "shape": "Plane", "material": "Print"}, {"type": "FootStepEntity", "GlowTexture": "Glow", "NormalTexture": "Plain"} ] }""");
        }
        return $$"""
        { "assets": {
            "Glow": {"kind": "Texture", "path": "Textures/footprint_glow.png"},
            "Plain": {"kind": "Texture", "path": "Textures/footprint_plain.png"},
            "Print": {"kind": "Material", "mainTexture": "Plain"} },
          "objects": [ { "name": "Trail", "components": [ {"type": "FootStepPath" {{pathFields}}} ], "children": [ {{children}} {{extra}} ] } ] }
        """;
    }

    /// <summary>Indices (in the trail's order) of the footprints that glow now.</summary>
    private static int[] Glowing(GameWorld g)
    {
        var path = g.World.Find("Trail")!.GetComponent<FootStepPath>()!;
        // A footprint counts as glowing when its material shows its own GlowTexture, so the scene
        // must give it different glow and normal textures.
        return path.Feets.Select((f, i) => (f, i)).Where(x => x.f.mainMaterial?.MainTexture == x.f.GlowTexture).Select(x => x.i).ToArray();
    }

    // Frames of 0.05 s: the trail starts in the first, at 0.05 s, so its steps fall on whole frames.
    private static GameWorld Start(string scene)
    {
        var g = new GameWorld();
        g.Game.FrameTime = 0.05f;
        g.LoadText(scene);
        g.Game.Step();
        return g;
    }

    [Fact]
    public void Five_footprints_glow_in_turn_every_fifth_of_a_second_and_start_over()
    {
        using var g = Start(Trail(5));
        Assert.Equal(new[] { 0 }, Glowing(g));
        g.Game.Step(4);
        Assert.Equal(new[] { 1 }, Glowing(g));
        // Twelve frames are 0.6 s, or three moves: from footprint 1 to 4, the last. The four
        // frames after that wrap round to 0.
        g.Game.Step(12);
        Assert.Equal(new[] { 4 }, Glowing(g));
        g.Game.Step(4);
        Assert.Equal(new[] { 0 }, Glowing(g));
        // Each footprint has its own material instance.
        var feet = g.World.Find("Trail")!.GetComponent<FootStepPath>()!.Feets;
        Assert.Equal(5, feet.Select(f => f.mainMaterial).Distinct().Count());
    }

    [Fact]
    public void The_authored_index_glows_first_and_the_glow_wraps_round()
    {
        using var g = Start(Trail(5, """, "FootStepIndex": 3"""));
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            seen.Add(Assert.Single(Glowing(g)));
            g.Game.Step(4);
        }
        Assert.Equal(new[] { 3, 4, 0, 1, 2, 3 }, seen);
    }

    [Fact]
    public void A_single_footprint_glows_all_the_time()
    {
        using var g = Start(Trail(1));
        for (int i = 0; i < 5; i++)
        {
            // The readings fall on frames 1, 4, 7, 10 and 13 while moves are due on 5, 9 and 13,
            // so the wrap from 0 to 0 is looked at before, between and on the moves.
            Assert.Equal(new[] { 0 }, Glowing(g));
            g.Game.Step(3);
        }
    }

    [Fact]
    public void A_footprint_switched_off_at_the_start_is_left_out_and_the_glow_stands_still_while_paused()
    {
        using var g = Start(Trail(3, extra: """, { "name": "Late", "active": false, "components": [ {"type": "MeshRenderer", "shape": "Plane"}, {"type": "FootStepEntity"} ] }"""));
        var path = g.World.Find("Trail")!.GetComponent<FootStepPath>()!;
        Assert.Equal(3, path.Feets.Length);
        g.World.Find("Trail/Late")!.SetActive(true);

        g.Game.Step(4);
        Assert.Equal(new[] { 1 }, Glowing(g));
        g.World.Time.TimeScale = 0f;
        // At normal speed forty frames would be ten moves and leave footprint 2 glowing ((1 + 10)
        // modulo 3), so reading 1 again shows that the pause held.
        g.Game.Step(40);
        Assert.Equal(new[] { 1 }, Glowing(g));
        g.World.Time.TimeScale = 1f;
        g.Game.Step(4);
        Assert.Equal(new[] { 2 }, Glowing(g));
        Assert.Equal(3, path.Feets.Length);
    }
}
