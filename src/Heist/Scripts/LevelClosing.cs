using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// A level's own closing, beside its director: when the level opener shows the level, its closing area, closing
/// timeline and closing objective become the shared game manager's. The gameplay scene has one game manager for
/// all five levels (the in-game screen's car buttons name it), while each level closes in its own way.
/// </summary>
public sealed class LevelClosing : Component
{
    /// <summary>The scene's game manager; the root object "GameManager" names it.</summary>
    public GameManager? gameManager;
    public SceneObject? PawnArea;
    public SceneObject? FinalTimeLine;
    public string PawnOvbjective = "";

    // On being shown, before any level component starts, so the game manager never sees another level's closing.
    protected override void OnEnabled()
    {
        if (gameManager == null) return;
        gameManager.PawnArea = PawnArea;
        gameManager.FinalTimeLine = FinalTimeLine;
        gameManager.PawnOvbjective = PawnOvbjective;
    }
}
