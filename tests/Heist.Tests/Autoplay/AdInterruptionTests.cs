using Heist.Platform.Input;
using Heist.Tests.Front;

namespace Heist.Tests.Autoplay;

/// <summary>A full-screen ad that comes up as the bot's click lands (as the menu's do) takes the pointer from it.</summary>
public sealed class AdInterruptionTests
{
    // A button that opens a panel over itself, as the menu's LEVELS opens the level selection.
    private const string Menu = """
        { "name": "Menu", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Open", "components": [ { "type": "UiRect", "sizeDelta": [240, 80] }, { "type": "Image" },
            { "type": "Button", "onClick": [ { "target": "Menu/Panel", "component": "SceneObject", "method": "SetActive", "arg": true } ] } ] },
          { "name": "Panel", "active": false, "components": [ { "type": "UiRect", "anchor": "Stretch", "sizeDelta": [0, 0] }, { "type": "Image" } ] } ] }
        """;

    [Fact]
    public void A_press_whose_click_went_through_before_the_ad_is_done_once_the_ad_has_gone()
    {
        using var g = new GameWorld(scenes: new TextScenes(TextScenes.Scene("Menu", Menu)));
        Assert.True(g.World.LoadNow(0));
        g.Game.Step();
        var hands = new BotHands(g.World.GetSystem<InputSystem>()!.Injected);
        var runner = new RouteRunner(g.World, hands);
        runner.Begin(new[] { new AutoplayStep { @do = AutoplayAction.Press, target = g.World.Find("Menu/Open") } }, 0f);
        var panel = g.World.Find("Menu/Panel")!;
        for (int i = 0; i < 60 && !panel.ActiveSelf; i++) Frame(g, hands, runner);
        Assert.True(panel.ActiveSelf, "the click went through and opened the panel");

        runner.Interrupt(); // the ad that came up with the panel took the pointer; it has gone again
        var status = RouteRunner.Status.Going;
        for (int i = 0; i < 600 && status == RouteRunner.Status.Going; i++) status = Frame(g, hands, runner);
        Assert.True(status == RouteRunner.Status.Done, runner.Failure);
    }

    private static RouteRunner.Status Frame(GameWorld g, BotHands hands, RouteRunner runner)
    {
        hands.Tick(g.Game.FrameTime);
        var status = runner.Tick();
        g.Game.Step();
        return status;
    }
}
