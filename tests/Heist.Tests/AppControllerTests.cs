using Heist.Platform.Core;

namespace Heist.Tests;

public class AppControllerTests
{
    [Theory]
    [InlineData(null, 0, 1)]    // fresh installation: winning the first level unlocks the second
    [InlineData(2, 2, 3)]       // the furthest level unlocks its successor
    [InlineData(4, 4, 5)]       // the last level stores 5, which no level has
    [InlineData(3, 1, 3)]       // an earlier level won again changes nothing
    [InlineData(1, 3, 1)]       // a level beyond the progress (not reachable by play) changes nothing either
    [InlineData(-1, 0, 1)]      // a progress below any play writes reads as 0
    [InlineData(9, 4, 9)]       // above: as 5, so winning the last level again changes nothing
    public void The_unlock_rule_only_advances_from_the_furthest_level(int? stored, int selected, int expected)
    {
        using var log = new DebugLog(null, null);
        using var store = new KeyValueStore(null, log);
        if (stored is int s) store.SetInt("uLevels0", s);
        AppController.SelectedMode = 0;
        AppController.SelectedLevel = selected;
        try
        {
            SavedProgress.ApplyUnlockRule(store);
            Assert.Equal(expected, store.GetInt("uLevels0"));
        }
        finally { AppController.SelectedLevel = 0; }
    }

    [Fact]
    public void The_progress_key_is_uLevels_followed_by_the_mode_number()
    {
        Assert.Equal("uLevels0", SavedProgress.ProgressKey(0));
        Assert.Equal("uLevels12", SavedProgress.ProgressKey(12));
    }
}
