/*
 * Loads the gameplay scene once for each level index and checks that the matching level root is
 * the active one, and that the level and game managers point at objects under that root.
 */
namespace Heist.Tests.Levels;

/// <summary>The gameplay scene's shared town with one level file shown at a time.</summary>
public class GameplaySceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_chosen_level_alone_is_shown_and_hands_the_game_manager_its_own_closing(int level)
    {
        using var g = new GameWorld();
        // Must be set before the scene loads, which reads the choice. The index counts from 0 and
        // the root names from 1, so index 4 shows Levels/Level5.
        AppController.SelectedLevel = level;
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.Game.Step();

        string root = $"Levels/Level{level + 1}";
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == level), Enumerable.Range(1, 5).Select(i => g.World.Find($"Levels/Level{i}")!.ActiveSelf));
        Assert.Same(g.World.Find($"{root}/Level")!.GetComponent<LevelManager>(), LevelManager.Instance);
        var game = GameManager.Instance!;
        Assert.Same(g.World.Find($"{root}/PawnArea"), game.PawnArea);
        Assert.Same(g.World.Find($"{root}/FinalTimeLine"), game.FinalTimeLine);
        Assert.False(string.IsNullOrEmpty(game.PawnOvbjective));
        Assert.True(LevelManager.Instance!.SecuirtyCamera!.ActiveInHierarchy);
    }
}
