/*
 * Drives on-screen controls through a headless game, from raw pointer and key state to the clicks,
 * buttons and movement that come out. A test loads a small scene as text with UiScene.Load, sets
 * device state, steps a frame so the interface takes it up, then reads the click counters, the
 * world's input or the components. Device state stays as set until changed, so a press lasts over
 * any number of steps. Positions are in pixels on the default 1920 × 1080 screen, with y counted
 * upwards from the bottom edge.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Platform.Tests.Presentation;

public sealed class PointerTests
{
    /// <summary>
    /// The scene text names this type and its methods in onClick, so renaming one here means
    /// changing the JSON too.
    /// </summary>
    public sealed class ClickCounter : Component
    {
        public int Under, Over;
        public void HitUnder() => Under++;
        public void HitOver() => Over++;
    }

    // Two buttons overlapping in the middle of the screen: "Over" comes later in the hierarchy, so it is drawn on top.
    private const string Scene = """
        { "name": "Counter", "components": [ { "type": "ClickCounter" } ] },
        { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Under", "components": [ { "type": "UiRect", "anchor": "Center", "anchoredPosition": [-50, 0], "sizeDelta": [200, 100] },
              { "type": "Image" }, { "type": "Button", "onClick": [ { "target": "Counter", "component": "ClickCounter", "method": "HitUnder" } ] } ] },
          { "name": "Group", "components": [ { "type": "UiRect", "anchor": "Stretch", "sizeDelta": [0, 0] }, { "type": "CanvasGroup" } ], "children": [
            { "name": "Over", "components": [ { "type": "UiRect", "anchor": "Center", "anchoredPosition": [50, 0], "sizeDelta": [200, 100] },
                { "type": "Image" }, { "type": "Button", "onClick": [ { "target": "Counter", "component": "ClickCounter", "method": "HitOver" } ] } ] } ] }
        ] }
        """;

    /// <summary>
    /// Down and up need a step each: without the step between them, the interface would see only
    /// the final, released state and no press to click with.
    /// </summary>
    private static void Click(HeadlessGame game, Vector2 at)
    {
        game.Devices!.SetPointer(0, at, down: true);
        game.Step();
        game.Devices.SetPointer(0, at, down: false);
        game.Step();
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_and_a_released_press_clicks_once()
    {
        using var game = UiScene.Load(Scene);
        var counter = game.World.Find("Counter")!.GetComponent<ClickCounter>()!;
        var ui = game.World.GetSystem<UiSystem>()!;
        // Under spans x 810 to 1010 and Over 910 to 1110, both y 490 to 590. The centre, 960, lies
        // in both, while 120 to its left, 840, lies in Under alone.
        var centre = new Vector2(960, 540);

        Assert.Equal("Over", ui.HitTest(centre)!.Name);
        Assert.Equal("Under", ui.HitTest(centre - new Vector2(120, 0))!.Name);
        Assert.Null(ui.HitTest(new Vector2(10, 10)));

        Click(game, centre);
        Click(game, centre - new Vector2(120, 0));
        Assert.Equal((1, 1), (counter.Under, counter.Over));

        // A press dragged off the button before release does not click.
        game.Devices!.SetPointer(0, centre, down: true);
        // The press has to land on Over in a frame of its own before the pointer leaves, or there
        // would be no press to cancel.
        game.Step();
        game.Devices.SetPointer(0, new Vector2(10, 10), down: true);
        game.Step();
        game.Devices.SetPointer(0, new Vector2(10, 10), down: false);
        game.Step();
        // Still 1 from the plain click above; the abandoned press added nothing.
        Assert.Equal(1, counter.Over);
    }

    [Fact]
    public void An_unpressable_button_ignores_presses_and_a_group_that_lets_pointers_through_uncovers_the_one_below()
    {
        using var game = UiScene.Load(Scene);
        var counter = game.World.Find("Counter")!.GetComponent<ClickCounter>()!;
        var over = game.World.Find("HUD/Group/Over")!;
        var centre = new Vector2(960, 540);

        // The button stays drawn and keeps catching the pointer, so the press is swallowed instead
        // of falling through to Under: both counts stay 0.
        over.GetComponent<Button>()!.interactable = false;
        Click(game, centre);
        Assert.Equal((0, 0), (counter.Under, counter.Over));

        // Made pressable again, so that the group's setting alone decides where the next click
        // goes.
        over.GetComponent<Button>()!.interactable = true;
        game.World.Find("HUD/Group")!.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        Click(game, centre);
        Assert.Equal((1, 0), (counter.Under, counter.Over));

        // A switched-off image catches nothing either.
        game.World.Find("HUD/Group")!.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        // The group blocks again by now, so it is the missing image that lets the press through,
        // and Under goes from 1 to 2.
        over.GetComponent<Image>()!.Enabled = false;
        Click(game, centre);
        Assert.Equal((2, 0), (counter.Under, counter.Over));
    }

    [Fact]
    public void A_virtual_button_goes_down_for_exactly_one_frame_and_keys_feed_the_same_button()
    {
        using var game = UiScene.Load("""
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Interact", "components": [ { "type": "UiRect", "anchor": "BottomRight", "anchoredPosition": [-100, 100], "sizeDelta": [160, 160] },
                  { "type": "Image", "round": true }, { "type": "VirtualButton", "buttonName": "Interact" } ] } ] }
            """);
        var world = game.World;
        // The middle of the button: its right edge is 100 in from the screen's right and its lower
        // edge 100 up, and half of its 160 size is 80, giving (1740, 180).
        var at = new Vector2(1920 - 100 - 80, 100 + 80);
        var downs = new List<bool>();
        game.Devices!.SetPointer(0, at, down: true);
        // Holding for five frames tells the two queries apart: GetButton stays true throughout,
        // while ButtonWentDown is true in the first frame only.
        for (int i = 0; i < 5; i++)
        {
            game.Step();
            downs.Add(world.ButtonWentDown("Interact"));
            Assert.True(world.Input().GetButton("Interact"));
        }
        Assert.Equal(new[] { true, false, false, false, false }, downs);
        game.Devices.SetPointer(0, at, down: false);
        game.Step();
        Assert.False(world.Input().GetButton("Interact"));

        // The E key is bound to the same button.
        game.Devices.SetKey(Key.E, true);
        // The pointer was released and stepped above, so the button is up and the key makes a
        // fresh press.
        game.Step();
        Assert.True(world.ButtonWentDown("Interact"));
        game.Step();
        Assert.False(world.ButtonWentDown("Interact"));
        game.Devices.SetKey(Key.E, false);

        // With its image switched off, the on-screen button cannot be pressed.
        world.Find("HUD/Interact")!.GetComponent<Image>()!.Enabled = false;
        // This step also takes up the release of E; otherwise the key could still be holding the
        // button when the pointer is tried.
        game.Step();
        game.Devices.SetPointer(0, at, down: true);
        game.Step();
        Assert.False(world.Input().GetButton("Interact"));
    }

    [Fact]
    public void The_joystick_moves_with_the_drag_and_springs_back()
    {
        using var game = UiScene.Load("""
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Stick", "components": [ { "type": "UiRect", "anchor": "BottomLeft", "pivot": [0, 0], "sizeDelta": [200, 200] },
                  { "type": "Image", "round": true }, { "type": "VirtualJoystick", "knob": "./Knob" } ],
                "children": [ { "name": "Knob", "components": [ { "type": "UiRect", "anchor": "Center", "sizeDelta": [80, 80] } ] } ] } ] }
            """);
        // The stick covers (0, 0) to (200, 200), so this press is at its middle and the drags
        // below can be read as offsets from there.
        game.Devices!.SetPointer(0, new Vector2(100, 100), down: true);
        game.Step();
        game.Devices.SetPointer(0, new Vector2(100, 300), down: true); // far above: full forward
        game.Step();
        // The drag is 200 up, twice the stick's reach, yet Move stops at length 1.
        Assert.Equal(new Vector2(0, 1), game.World.Input().Move);
        game.Devices.SetPointer(0, new Vector2(150, 100), down: true);
        game.Step();
        // 50 to the right over a reach of 100, half the stick's width, gives 0.5. The comparison
        // is to three decimals because the value is a computed float.
        Assert.Equal(0.5f, game.World.Input().Move.X, 3);
        game.Devices.SetPointer(0, new Vector2(150, 100), down: false);
        game.Step();
        Assert.Equal(Vector2.Zero, game.World.Input().Move);
        // Both the input and the drawn knob must return to rest; checking Move alone would miss a
        // knob left off centre.
        Assert.Equal(Vector2.Zero, game.World.Find("HUD/Stick/Knob")!.GetComponent<UiRect>()!.anchoredPosition);
    }

    [Theory]
    [InlineData("VirtualButton")]
    [InlineData("VirtualJoystick")]
    public void An_on_screen_control_is_held_by_its_first_pointer_and_switched_off_lets_go(string type)
    {
        using var game = UiScene.Load($$"""
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Control", "components": [ { "type": "UiRect", "anchor": "BottomLeft", "pivot": [0, 0], "sizeDelta": [200, 200] },
                  { "type": "Image", "round": true }, { "type": "{{type}}" } ] } ] }
            """);
        var world = game.World;
        // One check serves both control types: a button shows in GetButton, a stick in Move. The
        // scene gives no buttonName, so the button case relies on the component's default being
        // "Interact".
        bool Held() => world.Input().GetButton("Interact") || world.Input().Move != Vector2.Zero;
        var control = world.Find("HUD/Control")!;
        game.Devices!.SetPointer(0, new Vector2(100, 100), down: true);
        game.Step();
        // A stick pressed at its middle gives no movement, so the pointer goes 90 up: far enough
        // to move the stick, and still inside the round image of radius 100 for the button.
        game.Devices.SetPointer(0, new Vector2(100, 190), down: true);
        game.Step();
        Assert.True(Held());

        // A second finger on it and off again changes nothing: the first still holds it.
        game.Devices.SetPointer(1, new Vector2(60, 60), down: true);
        game.Step();
        // Lifting pointer 1 must not be taken for lifting pointer 0, which is still down at (100,
        // 190).
        game.Devices.SetPointer(1, new Vector2(60, 60), down: false);
        game.Step();
        Assert.True(Held());

        // Switched off under the finger, it lets go at once, and back on it is not held until pressed again.
        control.SetActive(false);
        game.Step();
        Assert.False(Held());
        // Letting go must also clear the pressed look, or the control would come back still
        // tinted.
        Assert.Equal(Color.White, control.GetComponent<Image>()!.StateTint);
        // The finger is lifted before the control comes back, so nothing is left touching it when
        // it is switched on.
        game.Devices.SetPointer(0, new Vector2(100, 190), down: false);
        control.SetActive(true);
        game.Step(2);
        Assert.False(Held());
    }
}

public class ShowWhileTouchedTests
{
    /// <summary>
    /// The stick is not drawn while keys play; a press where it stands draws it, keys fade it out again (and still
    /// move the player), and the setting keeps it drawn.
    /// </summary>
    [Fact]
    public void The_stick_shows_while_touched_and_fades_while_keys_play()
    {
        // A fadeSeconds of 0 makes alpha jump straight to its target, so the test can compare with
        // exactly 0 and 1 after a frame or two.
        using var game = UiScene.Load("""
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Stick", "components": [ { "type": "UiRect", "anchor": "BottomLeft", "pivot": [0, 0], "sizeDelta": [200, 200] },
                  { "type": "Image", "round": true }, { "type": "VirtualJoystick" }, { "type": "ShowWhileTouched", "fadeSeconds": 0 } ] } ] }
            """);
        // The scene text lists no CanvasGroup, so this lookup also relies on one being added to
        // the stick when it is set up.
        var group = game.World.Find("HUD/Stick")!.GetComponent<CanvasGroup>()!;
        game.Step();
        Assert.Equal(0f, group.alpha);
        game.Devices!.SetPointer(0, new Vector2(100, 100), down: true);
        game.Step(2);
        Assert.Equal(1f, group.alpha);
        game.Devices.SetPointer(0, new Vector2(100, 100), down: false);
        // The finger lifts and W goes down before the same step, so the frames that follow have
        // key play only.
        game.Devices.SetKey(Key.W, true);
        game.Step(2);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Vector2(0, 1), game.World.Input().Move);
        // W is still held here, so the setting has to win over the fading that key play causes.
        game.World.Settings.Section<InputBindings>("input").alwaysShowOnScreenControls = true;
        game.Step();
        Assert.Equal(1f, group.alpha);
    }
}
