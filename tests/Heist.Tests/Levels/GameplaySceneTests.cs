/*
 * Loads the gameplay scene once for each level index, steps one frame, then checks that the level
 * picked through AppController.SelectedLevel is the active one and that LevelManager and
 * GameManager hold objects from under its root.
 */
namespace Heist.Tests.Levels;

/// <summary>The gameplay scene's shared town with one level file shown at a time.</summary>
public class GameplaySceneTests
{
    [Theory]
    [MemberData(nameof(LevelIndices.All), MemberType = typeof(LevelIndices))]
    public void The_chosen_level_alone_is_shown_and_hands_the_game_manager_its_own_closing(int level)
    {
        using var g = new GameWorld();
        // Set after the GameWorld is made, because its constructor resets process-wide state, and
        // before the scene loads.
        AppController.SelectedLevel = level;
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.Game.Step();

        string root = LevelList.Paths[level];
        // Compares one flag per level in list order: for level 1, the second alone may be true.
        Assert.Equal(Enumerable.Range(0, LevelList.Count).Select(i => i == level), LevelList.Paths.Select(p => g.World.Find(p)!.ActiveSelf));
        Assert.Same(g.World.Find($"{root}/Level")!.GetComponent<LevelManager>(), LevelManager.Instance);
        var game = GameManager.Instance!;
        Assert.Same(g.World.Find($"{root}/PawnArea"), game.PawnArea);
        Assert.Same(g.World.Find($"{root}/FinalTimeLine"), game.FinalTimeLine);
        Assert.False(string.IsNullOrEmpty(game.PawnOvbjective));
        Assert.True(LevelManager.Instance!.SecuirtyCamera!.ActiveInHierarchy);
    }
}
