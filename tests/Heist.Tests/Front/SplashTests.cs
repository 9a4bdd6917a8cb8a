/*
 * Tests the splash screen's loading bar and the moment it lets the menu in. The menu is read on a
 * background thread that waits for values the test puts in Steps, so ReachRaw and FinishRead
 * decide how far the read has come. Both wait for that thread before a frame is stepped, which
 * keeps the results independent of timing.
 */
using System.Collections.Concurrent;
using Heist.Platform.Ui;

namespace Heist.Tests.Front;

public sealed class SplashTests : IDisposable
{
    private const string Objects = """
        { "name": "Panel", "active": false, "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Bar", "components": [ { "type": "Image", "imageType": "Filled", "fillAmount": 0 } ] },
          { "name": "Percent", "components": [ { "type": "TextLabel" } ] } ] },
        { "name": "Splash", "components": [ { "type": "Splash", "loadingPanel": "Panel", "sliderBar": "Panel/Bar", "loadingText": "Panel/Percent", "SceneNum": 1 } ] }
        """;

    private readonly TextScenes _scenes = new(TextScenes.Scene("Splash", Objects), TextScenes.Scene("Menu"));
    private readonly GameWorld _g;

    public SplashTests()
    {
        _g = new GameWorld(scenes: _scenes);
        _g.World.LoadNow(0);
        // Set after the splash scene has loaded, because a read waits for values while Steps is
        // set, and before the step that starts the menu's read.
        _scenes.Steps = new BlockingCollection<float>();
        _g.Game.Step(); // the splash starts its load
    }

    public void Dispose()
    {
        // A negative value ends a read that is still waiting, which would otherwise hold its
        // thread for up to ten seconds.
        _scenes.Steps!.Add(-1f);
        _g.Dispose();
    }

    private Image Bar => _g.World.Find("Panel/Bar")!.GetComponent<Image>()!;
    private string Percent => _g.World.Find("Panel/Percent")!.GetComponent<TextLabel>()!.text;
    private int Showing => _g.World.Scenes.ActiveScene!.BuildIndex;

    // The platform holds a load at 0.9 until it is let in: a raw progress is 0.9 of the read's own fraction.
    private void ReachRaw(float raw)
    {
        float read = raw / 0.9f;
        _scenes.Steps!.Add(read);
        // Reported is written after the progress callback, so the value has been delivered by
        // then. Exact equality works because the same float is stored unchanged.
        Assert.True(SpinWait.SpinUntil(() => _scenes.Reported == read, TimeSpan.FromSeconds(10)));
        _g.Game.Step();
    }

    private void FinishRead()
    {
        _scenes.Steps!.Add(-1f);
        // Two reads in all: the splash scene itself and the menu.
        Assert.True(SpinWait.SpinUntil(() => _scenes.Finished == 2, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_bar_and_the_percentage_show_the_load_scaled_to_the_held_0_9_and_the_menu_follows_the_read()
    {
        Assert.True(_g.World.Find("Panel")!.ActiveSelf);
        ReachRaw(0.45f);
        // Progress is divided by 0.9, so a raw 0.45 fills half the bar.
        Assert.Equal((0.5f, "50%"), (Bar.fillAmount, Percent));
        ReachRaw(0.9f);
        Assert.Equal((1f, "100%"), (Bar.fillAmount, Percent));
        _g.Game.Step(3);
        Assert.Equal(0, Showing); // still reading

        FinishRead();
        _g.Game.Step();
        Assert.Equal(1, Showing);
    }

    /// <summary>
    /// On the bar 0.81 is 0.9 and 0.80 about 0.89. Below the threshold even a finished read leaves
    /// the splash showing.
    /// </summary>
    [Theory]
    [InlineData(0.80f, false)]
    [InlineData(0.81f, true)]
    public void The_new_scene_is_let_in_from_a_raw_progress_of_0_81(float raw, bool letIn)
    {
        ReachRaw(raw);
        FinishRead();
        _g.Game.Step(5);
        Assert.Equal(letIn ? 1 : 0, Showing);
    }
}
