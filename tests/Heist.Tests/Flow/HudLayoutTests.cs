using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist.Tests.Flow;

/// <summary>
/// The in-level screen as laid out at the window sizes players use: in each state of play, everything that can
/// show at once made to show (the prompt at its widest, DROP, the car button, the sticks, the hint), and the
/// objective marker moved over the whole of its free area; no two of them may cover each other.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    private static readonly (int Width, int Height)[] Sizes = { (1280, 720), (1920, 1080), (640, 360) };

    private const string Top = "HUD/Hud/Objective|HUD/Hud/Timer|HUD/Hud/MiniMap";

    // What shows at once, by state of play.
    private static readonly (string State, string Shown)[] States =
    {
        ("on foot", Top + "|HUD/Hud/PauseBtnPlayer|HUD/Hud/PlayerBtns/Hint|HUD/Hud/PlayerBtns/Joystick|HUD/Hud/PlayerBtns/Interact"
            + "|HUD/Hud/PlayerBtns/Prompt|HUD/Hud/EnterCarBtn|HUD/Controls/DropControls/Button"),
        ("driving", Top + "|HUD/Hud/CarUi/Drive|HUD/Hud/CarUi/Brake|HUD/Hud/CarUi/Leave|HUD/Hud/CarUi/Pause|HUD/Hud/CarUi/Help"),
        ("hidden", Top + "|HUD/Hud/PauseBtnPlayer|HUD/Controls/LeaveControls/Button|HUD/Controls/LeaveControls/Button/Note"),
        ("opening", Top + "|HUD/Hud/PauseBtnPlayer|HUD/Hud/DialougeBox|HUD/Hud/SkipOpening"),
    };

    private readonly GameWorld _g = new();

    public HudLayoutTests()
    {
        AppController.SelectedLevel = 0;
        Assert.True(_g.World.LoadNow(Game.GameplayScene));
        _g.Game.Step();
        _g.RunToHandOver();
        for (int i = 0; i < 120 && !W.Find("HUD/Guide/Marker")!.ActiveInHierarchy; i++) _g.Game.Step();
        Assert.True(W.Find("HUD/Guide/Marker")!.ActiveInHierarchy, "the marker shows in play");
        _g.Game.Step(2);
    }

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private WayPoint Marker => W.Find("HUD/Guide/Marker")!.GetComponent<WayPoint>()!;

    [Fact]
    public void Nothing_on_the_screen_covers_anything_else_at_each_window_size_in_each_state_of_play()
    {
        var faults = new List<string>();
        foreach (var (width, height) in Sizes)
        {
            W.GetSystem<Screen>()!.SetSize(width, height);
            foreach (var (state, shown) in States)
            {
                var paths = shown.Split('|');
                Show(paths);
                var ui = W.GetSystem<UiSystem>()!;
                ui.Layout();
                var listed = paths.Select(p => W.Find(p)!).ToHashSet();
                var boxes = paths.Select(p => (Name: Name(p), Box: Bounds(W.Find(p)!, listed))).ToList();
                string where = $"{width}x{height}, {state}";
                foreach (var p in paths) Assert.True(W.Find(p)!.GetComponent<UiRect>()!.DrawnAlpha > 0.5f, $"{where}: {p} shows");
                foreach (var (name, box) in boxes) Assert.True(Inside(box, width, height), $"{where}: {name} {Text(box)} is off the screen");
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                        if (Overlap(boxes[i].Box, boxes[j].Box))
                            faults.Add($"{where}: {boxes[i].Name} {Text(boxes[i].Box)} and {boxes[j].Name} {Text(boxes[j].Box)}");

                if (state == "opening") continue; // the marker shows only in play
                foreach (var (point, fault) in MarkerOver(boxes, ui))
                    faults.Add($"{where}: the marker sent to {point} lands on {fault}");
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} overlaps:\n" + string.Join("\n", faults.Take(40)));
    }

    // Sends the marker to the corners and along the edges of its free area and over a grid inside it, and gives
    // each place where, with the look it has there (arrow or distance), it lands on one of the boxes.
    private IEnumerable<(Vector2 Point, string Fault)> MarkerOver(List<(string Name, (Vector2 Min, Vector2 Max) Box)> boxes, UiSystem ui)
    {
        var m = Marker;
        m.UpdateFreeArea();
        var icon = m.UIWayPoint!.Transform;
        float left = m.minX - 2f, right = m.maxX + 2f, bottom = m.minY - 2f, top = m.maxY + 2f;
        const int Steps = 24;
        for (int i = 0; i <= Steps; i++)
            for (int j = 0; j <= Steps; j++)
            {
                var wanted = new Vector2(left + (right - left) * i / Steps, bottom + (top - bottom) * j / Steps);
                var at = m.KeepClear(wanted, out float heldByPanel);
                // The look the marker has there: held at an edge (left before right before bottom before top, then
                // a panel's) with its arrow turned that way, else free with its distance.
                m.ClampDirection = i == 0 ? 180f : i == Steps ? 0f : j == 0 ? 270f : j == Steps ? 90f : heldByPanel;
                m.Clamping();
                icon.Position = new Vector3(at, 0f);
                ui.Layout();
                var marker = Bounds(icon.SceneObject, null);
                foreach (var (name, box) in boxes)
                    if (Overlap(marker, box)) yield return (wanted, $"{name} {Text(box)} (marker {Text(marker)}, look {m.ClampDirection})");
            }
    }

    // Makes this state's elements show and every other element of the lists hide.
    private void Show(string[] paths)
    {
        foreach (var (_, shown) in States)
            foreach (var p in shown.Split('|'))
                W.Find(p)!.SetActive(false);
        foreach (var p in paths)
        {
            // Their parents too: the car's controls, the walking buttons, the hiding controls' button.
            for (var t = W.Find(p)!.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
            if (W.Find(p)!.GetComponent<CanvasGroup>() is CanvasGroup group) group.alpha = 1f;
        }
        W.Find("HUD/Hud/PlayerBtns")!.SetActive(paths.Any(p => p.StartsWith("HUD/Hud/PlayerBtns/", StringComparison.Ordinal)));
        W.Find("HUD/Hud/CarUi")!.SetActive(paths.Any(p => p.StartsWith("HUD/Hud/CarUi/", StringComparison.Ordinal)));
        // The prompt at its widest, and the interact button's image and letter as while it rests on something.
        var hint = W.Find("HUD/Hud/PlayerBtns/Interact")!.GetComponent<InteractHint>()!;
        hint.Show(new string('W', 120));
        hint.Enabled = false;
        W.Find("HUD/Hud/PlayerBtns/Interact")!.GetComponent<Image>()!.Enabled = true;
        // Scripts that would hide things again between frames are left out: the test lays out without a frame.
    }

    // The box round an element and everything under it that is drawn, in screen pixels; a part that is an
    // element of its own (the hiding note over its button) is left to itself.
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject obj, HashSet<SceneObject>? elements)
    {
        var (min, max) = obj.GetComponent<UiRect>()!.ScreenBounds;
        foreach (var child in obj.Transform.Children)
        {
            var part = child.SceneObject;
            if (!part.ActiveSelf || part.GetComponent<UiRect>() == null || elements?.Contains(part) == true) continue;
            var (cMin, cMax) = Bounds(part, elements);
            min = Vector2.Min(min, cMin);
            max = Vector2.Max(max, cMax);
        }
        return (min, max);
    }

    // Boxes that share more than a rounding pixel.
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    private static bool Inside((Vector2 Min, Vector2 Max) box, int width, int height) =>
        box.Min.X >= -0.5f && box.Min.Y >= -0.5f && box.Max.X <= width + 0.5f && box.Max.Y <= height + 0.5f;

    private static string Name(string path) => path["HUD/".Length..];

    private static string Text((Vector2 Min, Vector2 Max) b) => $"[{b.Min.X:0},{b.Min.Y:0}..{b.Max.X:0},{b.Max.Y:0}]";
}
