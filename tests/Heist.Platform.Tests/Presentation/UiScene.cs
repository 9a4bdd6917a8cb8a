using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Ui;

namespace Heist.Platform.Tests.Presentation;

/// <summary>A headless world with an interface scene loaded from text and laid out at a screen size.</summary>
internal static class UiScene
{
    public static HeadlessGame Load(string objectsJson, int width = 1920, int height = 1080, string assets = "{}")
    {
        var game = TestWorld.Create();
        game.World.GetSystem<Screen>()!.SetSize(width, height);
        TestWorld.LoadText(game.World, $$"""{ "name": "ui", "assets": {{assets}}, "objects": [ {{objectsJson}} ] }""");
        game.Step();
        return game;
    }

    public static void Resize(HeadlessGame game, int width, int height)
    {
        game.World.GetSystem<Screen>()!.SetSize(width, height);
        game.World.GetSystem<UiSystem>()!.Layout();
    }
}
