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

    private static Vector2 Icon(WayPoint m) => new(m.UIWayPoint!.Transform.Position.X, m.UIWayPoint.Transform.Position.Y);

    private static void Goal(GameWorld g, Vector3 at) => g.World.Find("Goal")!.Transform.Position = at;

    [Fact]
    public void The_free_area_keeps_the_icons_size_from_every_edge()
    {
        var (g, m) = Load(1080, 1920);
        using var _ = g;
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
        g.Game.RunSeconds(1f);

        Assert.True(Vector2.Distance(new Vector2(640, 360), Icon(m)) < 0.5f, $"icon at {Icon(m)}");
        Assert.Equal(-1f, m.ClampDirection);
        Assert.False(m.Arrow!.SceneObject.ActiveSelf);
        Assert.True(m.HideOnClamp!.ActiveSelf);
        Assert.Equal("12m", m.DistanceTxt!.text);
        Assert.Equal(12.3f, m.Distance, 3);
    }

    [Theory]
    [InlineData(-40f, 0f, 10f, 180f)]  // far left
    [InlineData(-40f, -30f, 10f, 180f)] // off the bottom-left corner: left wins over bottom
    [InlineData(40f, 30f, 10f, 0f)]     // off the top-right corner: right wins over top
    [InlineData(0f, -30f, 10f, 270f)]
    [InlineData(0f, 30f, 10f, 90f)]
    public void An_objective_off_the_screen_holds_the_icon_two_pixels_past_the_edge_with_the_arrow_turned_to_it(float x, float y, float z, float direction)
    {
        var (g, m) = Load();
        using var _ = g;
        Goal(g, new Vector3(x, y, z));
        g.Game.RunSeconds(1f);

        Assert.Equal(direction, m.ClampDirection);
        var icon = Icon(m);
        float expectX = x < 0 ? m.minX - 2 : x > 0 ? m.maxX + 2 : 640;
        float expectY = y < 0 ? m.minY - 2 : y > 0 ? m.maxY + 2 : 360;
        Assert.True(Vector2.Distance(new Vector2(expectX, expectY), icon) < 0.5f, $"icon at {icon}");
        Assert.True(m.Arrow!.SceneObject.ActiveSelf);
        Assert.False(m.HideOnClamp!.ActiveSelf);
        var turned = MathUtil.ToEulerDegrees(m.Arrow.Rotation);
        Assert.Equal(direction, turned.Z, 2);
    }

    [Theory]
    [InlineData(3f, 0f)]    // behind and to the right: mirrored onto the left half, sent to the right edge
    [InlineData(-3f, 180f)] // behind and to the left: sent to the left edge
    public void An_objective_behind_the_player_goes_to_the_opposite_side_edge(float x, float direction)
    {
        var (g, m) = Load();
        using var _ = g;
        Goal(g, new Vector3(x, 0, -10));
        g.Game.RunSeconds(1f);

        Assert.Equal(direction, m.ClampDirection);
        Assert.Equal(direction == 0f ? m.maxX + 2 : m.minX - 2, Icon(m).X, 1);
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
        float before = m.Group!.alpha;
        g.Game.Step();
        Assert.Equal(before * (1f - 8f / 60f), m.Group.alpha, 4);
        g.Game.RunSeconds(2f);
        Assert.True(m.Group.alpha < 0.01f);

        // Hidden, the label still follows the distance.
        Goal(g, new Vector3(0, 0, 3));
        g.Game.Step(2);
        Assert.Equal("3m", m.DistanceTxt!.text);

        Goal(g, new Vector3(0, 0, 20));
        g.Game.Step(2);
        m.Group.alpha = 0f;
        var alphas = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            g.Game.Step();
            alphas.Add(m.Group.alpha);
        }
        Assert.Equal(0.05f, alphas[0], 4);
        Assert.Equal(1f - MathF.Pow(0.95f, 45), alphas[44], 3);
        Assert.Equal(alphas[44], alphas[^1]);
        Assert.True(alphas[43] < 0.9f && alphas[44] >= 0.9f);
    }
}
