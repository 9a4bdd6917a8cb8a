using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Platform.Tests.Presentation;

public sealed class NavigationTests
{
    /// <summary>
    /// Scene text names this type and its Press method as strings, so renaming either breaks the
    /// scenes without a compile error. It is found because TestWorld registers this assembly.
    /// </summary>
    public sealed class PressLog : Component
    {
        public readonly List<string> Pressed = new();
        public void Press(string name) => Pressed.Add(name);
    }

    /// <summary>
    /// The text has doubled dollar signs so that single braces stay JSON and only doubled ones
    /// insert values. The extra text lands right after the last component in the array, so it must
    /// start with a comma.
    /// </summary>
    private static string Button(string name, int x, int y, string extra = "") => $$"""
        { "name": "{{name}}", "components": [ { "type": "UiRect", "anchor": "Center", "anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [200, 80] },
            { "type": "Image", "cornerRadius": 12 }, { "type": "Button", "onClick": [ { "target": "Log", "component": "PressLog", "method": "Press", "arg": "{{name}}" } ] } {{extra}} ] }
        """;

    // A menu of three buttons (two side by side over a third), and a panel that covers it when shown.
    private static string Scene(bool navigable = true) => $$"""
        { "name": "Log", "components": [ { "type": "PressLog" } ] },
        { "name": "Menu", "components": [ { "type": "Canvas", "keyboardNavigation": {{(navigable ? "true" : "false")}}, "focusColor": "#F2C14E" } ], "children": [
          {{Button("Play", -150, 100)}},
          {{Button("Levels", 150, 100)}},
          {{Button("Links", 0, -100)}},
          { "name": "Panel", "active": false, "components": [ { "type": "UiRect", "anchor": "Stretch", "sizeDelta": [0, 0] }, { "type": "Image", "color": "#000000C0" } ], "children": [
            {{Button("One", -150, 0)}},
            {{Button("Back", 150, 0, ", { \"type\": \"ButtonShortcut\", \"keys\": [\"Escape\"] }")}} ] } ] }
        """;

    /// <summary>
    /// Takes two frames, one down and one up. Without the released frame, a second tap of the same
    /// key would look like one long hold.
    /// </summary>
    private static void Tap(HeadlessGame game, Key key)
    {
        game.Devices!.SetKey(key, true);
        game.Step();
        game.Devices.SetKey(key, false);
        game.Step();
    }

    private static string? FocusName(HeadlessGame game) => game.World.GetSystem<UiSystem>()!.Focused?.Name;
    private static List<string> Pressed(HeadlessGame game) => game.World.Find("Log")!.GetComponent<PressLog>()!.Pressed;

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_Tab_steps_in_order_and_Enter_presses()
    {
        using var game = UiScene.Load(Scene());
        Assert.Null(FocusName(game));

        Tap(game, Key.Down); // the first key only shows the focus, on the first button
        Assert.Equal("Play", FocusName(game));
        Tap(game, Key.Right);
        Assert.Equal("Levels", FocusName(game));
        Tap(game, Key.Right); // nothing further right: the focus stays
        Assert.Equal("Levels", FocusName(game));
        Tap(game, Key.Down);
        Assert.Equal("Links", FocusName(game));
        Tap(game, Key.Tab); // wraps round to the first
        Assert.Equal("Play", FocusName(game));
        // Tap releases only its own key, so Shift stays held across it. Stepping back from Play,
        // the first button, wraps to Links: the panel's buttons come later in the hierarchy but
        // are inactive, so they do not count.
        game.Devices!.SetKey(Key.LeftShift, true);
        Tap(game, Key.Tab);
        game.Devices.SetKey(Key.LeftShift, false);
        Assert.Equal("Links", FocusName(game));

        game.Devices.SetKey(Key.Enter, true);
        game.Step(5); // held: one press
        game.Devices.SetKey(Key.Enter, false);
        game.Step();
        // The exact list also shows that moving the focus with arrows and Tab pressed nothing.
        Assert.Equal(new[] { "Links" }, Pressed(game));
    }

    [Fact]
    public void Enter_with_no_focus_yet_presses_the_first_button_at_once()
    {
        // A panel's first button is its way on (RESTART, RESUME, PLAY): one Enter goes on, as a click would.
        using var game = UiScene.Load(Scene());
        Tap(game, Key.Enter);
        Assert.Equal(new[] { "Play" }, Pressed(game));
        Assert.Equal("Play", FocusName(game));
    }

    [Fact]
    public void An_arrow_prefers_a_button_straight_that_way_to_a_nearer_one_mostly_off_to_the_side()
    {
        // From "Here", "Below" is nearer by the weighted distance but lies mostly below: Left goes to "Left".
        using var game = UiScene.Load($$"""
            { "name": "Log", "components": [ { "type": "PressLog" } ] },
            { "name": "Menu", "components": [ { "type": "Canvas", "keyboardNavigation": true } ], "children": [
              {{Button("Here", 200, 0)}}, {{Button("Left", -100, 0)}}, {{Button("Below", 180, -130)}} ] }
            """);
        // With no focus yet, Tab only shows it on the first button, as an arrow key does.
        Tap(game, Key.Tab);
        Assert.Equal("Here", FocusName(game));
        // From Here at (200, 0), Left is 300 away and level, while Below is only 20 to the left
        // but 130 down.
        Tap(game, Key.Left);
        Assert.Equal("Left", FocusName(game));
        Tap(game, Key.Right);
        Tap(game, Key.Down);
        Assert.Equal("Below", FocusName(game));
    }

    [Fact]
    public void A_panel_over_the_menu_takes_the_focus_and_its_shortcut_and_gives_them_back_when_it_closes()
    {
        using var game = UiScene.Load(Scene());
        var panel = game.World.Find("Menu/Panel")!;
        Tap(game, Key.Escape); // the back button is hidden: its shortcut does nothing
        Tap(game, Key.Down);
        // Play also shows that Escape did not bring up the focus: had it done so, Down would have
        // moved on from Play to Links.
        Assert.Equal("Play", FocusName(game));

        panel.SetActive(true);
        // The focus moves during a step, not inside SetActive, so the change needs a frame before
        // it can be read.
        game.Step();
        Assert.Equal("One", FocusName(game)); // the menu's buttons are covered now
        Tap(game, Key.Up);
        Assert.Equal("One", FocusName(game)); // and cannot be reached by the arrows
        Tap(game, Key.Right);
        Assert.Equal("Back", FocusName(game));
        Tap(game, Key.Escape);
        // One entry covers both taps of Escape: the one made while the panel was hidden added
        // nothing.
        Assert.Equal(new[] { "Back" }, Pressed(game));

        panel.SetActive(false);
        game.Step();
        Assert.Equal("Play", FocusName(game));

        // The ring is drawn just outside the focused button, in the canvas's focus colour.
        var ring = game.Drawn!.Quads.Single(q => q.Color.R > 0.9f && q.Color.B < 0.4f);
        // Single demands exactly one quad in the focus colour #F2C14E, whose red is about 0.95 and
        // blue about 0.31. The ring is 10 larger than the 200 by 80 button each way, so 210 by 90.
        Assert.Equal((200 + 10, 80 + 10), ((int)ring.Size.X, (int)ring.Size.Y));
    }

    [Fact]
    public void A_canvas_that_does_not_ask_for_navigation_ignores_the_keys()
    {
        // Enter follows Down so that a focus wrongly given by the arrow would also show up as a
        // press.
        using var game = UiScene.Load(Scene(navigable: false));
        Tap(game, Key.Down);
        Tap(game, Key.Enter);
        Assert.Null(FocusName(game));
        Assert.Empty(Pressed(game));
    }
}
