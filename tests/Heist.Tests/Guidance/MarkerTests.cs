using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Tests.Guidance;

/// <summary>The objective marker: its free area, where the icon settles, the edge arrow, the distance and the fades.</summary>
public class MarkerTests
{
    // The camera and the player stand at the origin looking along +z; the objective is moved by each test.
    private const string Scene = """
    {
      "objects": [
        { "name": "Camera", "components": [ {"type": "Camera", "fieldOfView": 60} ] },
        { "name": "Player" },
        { "name": "Goal", "position": [0, 0, 10] },
        { "name": "HUD", "components": [ {"type": "Canvas"} ],
          "children": [
            { "name": "Marker",
              "components": [ {"type": "UiRect", "anchor": "Stretch", "sizeDelta": [0, 0]}, {"type": "CanvasGroup"},
                {"type": "WayPoint", "Hide_Range": 4, "UIWayPoint": "HUD/Marker/Icon", "DistanceTxt": "HUD/Marker/Icon/Distance", "cam": "Camera",
                 "Player": "Player", "target": "Goal", "Arrow": "HUD/Marker/Icon/Arrow", "HideOnClamp": "HUD/Marker/Icon/Distance", "Group": "HUD/Marker",
                 "onClamp": [{"target": "HUD/Marker", "component": "WayPoint", "method": "Clamping"}]} ],
              "children": [
                { "name": "Icon", "components": [ {"type": "UiRect", "anchor": "BottomLeft", "pivot": [0.5, 0.5], "sizeDelta": [64, 64]}, {"type": "Image", "round": true} ],
                  "children": [
                    { "name": "Distance", "components": [ {"type": "UiRect", "sizeDelta": [120, 40]}, {"type": "TextLabel"} ] },
                    { "name": "Arrow", "active": false, "children": [ { "name": "Head", "components": [ {"type": "UiRect", "sizeDelta": [30, 30]}, {"type": "Image"} ] } ] } ] } ] } ] }
      ]
    }
    """;

    private static (GameWorld G, WayPoint Marker) Load(int width = 1280, int height = 720, string scene = Scene)
    {
        var g = new GameWorld();
        g.World.GetSystem<Screen>()!.SetSize(width, height);
        g.LoadText(scene);
        g.Game.Step();
        return (g, g.World.Find("HUD/Marker")!.GetComponent<WayPoint>()!);
    }

    /// <summary>
    /// Reads the icon's centre, because its pivot is (0.5, 0.5). The value compares directly with
    /// screen pixels.
    /// </summary>
    private static Vector2 Icon(WayPoint m) => new(m.UIWayPoint!.Transform.Position.X, m.UIWayPoint.Transform.Position.Y);

    private static void Goal(GameWorld g, Vector3 at) => g.World.Find("Goal")!.Transform.Position = at;

    [Fact]
    public void The_free_area_keeps_the_icons_size_from_every_edge()
    {
        var (g, m) = Load(1080, 1920);
        using var _ = g;
        // The margin is the whole icon size of 64, not half of it: 1080 - 64 = 1016 across and
        // 1920 - 64 = 1856 up.
        Assert.Equal((64f, 1016f, 64f, 1856f), (m.minX, m.maxX, m.minY, m.maxY));
    }

    [Fact]
    public void An_icon_bigger_than_the_screen_stays_at_its_middle_without_a_fault()
    {
        var (g, m) = Load(scene: Scene.Replace("\"sizeDelta\": [64, 64]", "\"sizeDelta\": [2000, 2000]", StringComparison.Ordinal));
        using var _ = g;
        Goal(g, new Vector3(-40f, 0f, 10f));
        g.Game.RunSeconds(1f);

        Assert.Empty(g.Game.Log.ErrorLines);
        Assert.True(Vector2.Distance(new Vector2(640, 360), Icon(m)) < 3f, $"icon at {Icon(m)}");
    }

    [Fact]
    public void An_objective_ahead_in_the_free_area_shows_there_with_its_distance_and_no_arrow()
    {
        var (g, m) = Load();
        using var _ = g;
        Goal(g, new Vector3(0, 0, 12.3f));
        // One second gives the icon time to settle; the half-pixel tolerance below allows for an
        // approach that has not quite ended.
        g.Game.RunSeconds(1f);

        Assert.True(Vector2.Distance(new Vector2(640, 360), Icon(m)) < 0.5f, $"icon at {Icon(m)}");
        // A direction of -1 means not clamped, as 0 is already taken by the right edge.
        Assert.Equal(-1f, m.ClampDirection);
        Assert.False(m.Arrow!.SceneObject.ActiveSelf);
        Assert.True(m.HideOnClamp!.ActiveSelf);
        Assert.Equal("12m", m.DistanceTxt!.text);
        Assert.Equal(12.3f, m.Distance, 3);
    }

    [Theory]
    [InlineData(-40f, 0f, 10f, 180f)]  // far left
    [InlineData(40f, 0f, 10f, 0f)]     // far right
    [InlineData(-40f, -30f, 10f, 270f)] // off the bottom-left corner: the line from the middle meets the bottom first
    [InlineData(40f, 30f, 10f, 90f)]    // off the top-right corner: the top first
    [InlineData(0f, -30f, 10f, 270f)]
    [InlineData(0f, 30f, 10f, 90f)]
    public void An_objective_off_the_screen_holds_the_icon_two_pixels_past_the_edge_towards_it_with_the_arrow_turned_to_it(float x, float y, float z, float direction)
    {
        var (g, m) = Load();
        using var _ = g;
        Goal(g, new Vector3(x, y, z));
        g.Game.RunSeconds(1f);

        Assert.Equal(direction, m.ClampDirection);
        var icon = Icon(m);
        switch (direction)
        {
            case 0f: Assert.Equal(m.maxX + 2, icon.X, 1); break;
            case 90f: Assert.Equal(m.maxY + 2, icon.Y, 1); break;
            case 180f: Assert.Equal(m.minX - 2, icon.X, 1); break;
            default: Assert.Equal(m.minY - 2, icon.Y, 1); break;
        }
        // On the line from the screen's middle to where the objective would be drawn.
        var towards = new Vector2(m.pos.X, m.pos.Y) - new Vector2(640, 360);
        var at = icon - new Vector2(640, 360);
        Assert.True(MathF.Abs(towards.X * at.Y - towards.Y * at.X) < 0.01f * towards.Length() * at.Length(), $"icon at {icon}, objective drawn at {m.pos}");
        Assert.True(m.Arrow!.SceneObject.ActiveSelf);
        Assert.False(m.HideOnClamp!.ActiveSelf);
        var turned = MathUtil.ToEulerDegrees(m.Arrow.Rotation);
        Assert.Equal(direction, turned.Z, 2);
    }

    // Goals ten metres from the camera, at a heading from its view (degrees, right positive).
    [Theory]
    [InlineData(0f, -1f)]     // ahead: in the free area
    [InlineData(-70f, 180f)]  // to the left, off the screen
    [InlineData(70f, 0f)]     // to the right
    [InlineData(-135f, 180f)] // behind on the left: turning left is shorter
    [InlineData(135f, 0f)]    // behind on the right
    [InlineData(180f, 0f)]    // straight behind, seen first so: the right edge
    public void An_objective_round_the_player_shows_ahead_or_at_the_side_edge_the_view_turns_less_to(float heading, float edge)
    {
        var (g, m) = Load();
        using var _ = g;
        Goal(g, At(heading));
        g.Game.RunSeconds(1f);

        Assert.Equal(edge, m.ClampDirection);
        if (edge >= 0f) Assert.Equal(edge == 0f ? m.maxX + 2 : m.minX - 2, Icon(m).X, 1);
        // Behind, it is held at the middle height, not sent to a corner.
        if (MathF.Abs(heading) > 90f) Assert.Equal(360f, Icon(m).Y, 1);
    }

    [Fact]
    public void Turning_slowly_round_the_icon_slides_without_a_jump_and_changes_sides_once_well_past_straight_behind()
    {
        var (g, m) = Load();
        using var _ = g;
        var camera = g.World.Find("Camera")!.Transform;
        Goal(g, At(0f));
        g.Game.RunSeconds(1f);

        // The view turns left a degree a frame (60 a second) for 600 frames: the goal goes round to the right,
        // behind, comes back in from the left, and goes round once more.
        var edges = new List<(float Edge, int Frames)>();
        var jumps = new List<int>();
        var last = Icon(m);
        for (int frame = 1; frame <= 600; frame++)
        {
            camera.Rotation = MathUtil.FromEulerDegrees(0f, -frame, 0f);
            g.Game.Step();
            var icon = Icon(m);
            if (Vector2.Distance(icon, last) > 40f) jumps.Add(frame);
            last = icon;
            if (edges.Count > 0 && edges[^1].Edge == m.ClampDirection) edges[^1] = (m.ClampDirection, edges[^1].Frames + 1);
            else edges.Add((m.ClampDirection, 1));
        }
        // The only fast moves are the crossings from the right edge to the left, once the goal is 30 degrees past
        // straight behind (at 210 and 570 degrees of turn).
        Assert.All(jumps, f => Assert.True(f is >= 210 and <= 216 or >= 570 and <= 576, $"the icon jumped at frame {f}: {string.Join(", ", jumps)}"));
        // Free, held right, held left, free, right, left: nothing else for longer than the crossing takes.
        var held = new List<float>();
        foreach (var (edge, frames) in edges)
            if (frames >= 10 && (held.Count == 0 || held[^1] != edge)) held.Add(edge);
        Assert.Equal(new[] { -1f, 0f, 180f, -1f, 0f, 180f }, held);
    }

    [Fact]
    public void Held_at_one_side_it_stays_there_while_the_goal_wobbles_about_straight_behind()
    {
        var (g, m) = Load();
        using var _ = g;
        var camera = g.World.Find("Camera")!.Transform;
        Goal(g, At(150f));
        g.Game.RunSeconds(1f);
        Assert.Equal(0f, m.ClampDirection);
        // The goal swings between 150 degrees to the right and 170 to the left (10 past straight behind) and back,
        // as a player looking about does; the icon never leaves the right edge.
        for (int frame = 0; frame < 240; frame++)
        {
            float heading = 170f + 20f * MathF.Sin(frame / 240f * MathF.Tau);
            camera.Rotation = MathUtil.FromEulerDegrees(0f, 150f - heading, 0f);
            g.Game.Step();
            Assert.Equal(0f, m.ClampDirection);
        }
    }

    // A point ten metres from the origin at a heading from +z (degrees, right positive), level with the camera.
    private static Vector3 At(float heading)
    {
        float r = heading * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r) * 10f, 0f, MathF.Cos(r) * 10f);
    }

    [Fact]
    public void Back_inside_the_listeners_see_the_old_edge_for_one_frame_so_the_arrow_goes_a_frame_later()
    {
        var (g, m) = Load();
        using var _ = g;
        Goal(g, new Vector3(-40, 0, 10));
        g.Game.RunSeconds(1f);
        Assert.Equal(180f, m.ClampDirection);

        Goal(g, new Vector3(0, 0, 10));
        // Stops on the very frame in which the direction turns to -1. A fixed run of time would
        // step past the single frame in which the arrow is still on.
        for (int i = 0; i < 60 && m.ClampDirection != -1f; i++) g.Game.Step();
        Assert.Equal(-1f, m.ClampDirection);
        Assert.True(m.Arrow!.SceneObject.ActiveSelf, "this frame's listeners still saw 180");
        g.Game.Step();
        Assert.False(m.Arrow.SceneObject.ActiveSelf);
        Assert.True(m.HideOnClamp!.ActiveSelf);
    }

    [Fact]
    public void Within_range_it_fades_out_and_away_it_fades_back_to_just_over_nine_tenths()
    {
        var (g, m) = Load();
        using var _ = g;
        // Exactly at the hide range counts as within it.
        Goal(g, new Vector3(0, 0, 4));
        g.Game.Step(2);
        Assert.True(m.isHide);
        // Read once isHide is set, so that the next frame is purely a fade-out step.
        float before = m.Group!.alpha;
        g.Game.Step();
        // A fade-out frame takes 8/60 of the present alpha, leaving about 0.867 of it; the alpha
        // nears zero without a fixed end time.
        Assert.Equal(before * (1f - 8f / 60f), m.Group.alpha, 4);
        g.Game.RunSeconds(2f);
        Assert.True(m.Group.alpha < 0.01f);

        // Hidden, the label still follows the distance.
        Goal(g, new Vector3(0, 0, 3));
        g.Game.Step(2);
        Assert.Equal("3m", m.DistanceTxt!.text);

        Goal(g, new Vector3(0, 0, 20));
        g.Game.Step(2);
        // Zeroed by hand once the marker is showing again, so that the curve below starts from a
        // known value.
        m.Group.alpha = 0f;
        var alphas = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            g.Game.Step();
            alphas.Add(m.Group.alpha);
        }
        Assert.Equal(0.05f, alphas[0], 4);
        // Each frame closes a twentieth of the gap to 1, so after n frames alpha is 1 - 0.95^n:
        // about 0.895 after 44 frames and 0.901 after 45. Index 44 is the 45th frame, the first to
        // reach 0.9, and there the fade stops.
        Assert.Equal(1f - MathF.Pow(0.95f, 45), alphas[44], 3);
        Assert.Equal(alphas[44], alphas[^1]);
        Assert.True(alphas[43] < 0.9f && alphas[44] >= 0.9f);
    }
}
