using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Flow;

public class CursorCaptureTests
{
    [Fact]
    public void The_cursor_is_captured_in_play_and_freed_by_the_opening_a_panel_and_a_full_screen_ad()
    {
        using var f = new LevelFixture(level: 1, withAds: true);
        var game = f.World.Game;
        f.Run(1f);
        Assert.False(game.CursorCaptured); // the opening is no play
        f.SkipOpening();
        f.Step(2);
        Assert.True(game.CursorCaptured);

        f.Ui.Pause();
        f.Step(2);
        Assert.False(game.CursorCaptured);
        f.Ui.Resume();
        // The resume's interstitial (if one is loaded) covers the game: the cursor stays free under it.
        var ads = f.W.GetSystem<AdNetwork>()!.Screen;
        for (int i = 0; i < 600 && ads.IsShowing; i++)
        {
            f.Step();
            if (ads.IsShowing) Assert.False(game.CursorCaptured);
        }
        f.Step(2);
        Assert.True(game.CursorCaptured);

        // Off in the settings: the right-button look, the cursor free.
        ((InputBindings)f.W.Settings.Loaded("input")!).captureCursor = false;
        f.Step(2);
        Assert.False(game.CursorCaptured);
    }
}
