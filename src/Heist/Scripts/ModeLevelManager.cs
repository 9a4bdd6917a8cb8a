using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The level-selection panel's controller: hands itself to its level buttons, opens with the furthest unlocked
/// level chosen and the next button shown (so PLAY goes on from where the player is), moves the highlight to the
/// chosen level, starts play, and stores a level unlocked through a video.
/// </summary>
public sealed class ModeLevelManager : Component
{
    public LevelBtn[] LevelBtn = Array.Empty<LevelBtn>();
    public SceneObject? Nextbtn;
    public static ModeLevelManager? Instance;

    private const int CutScene = 3;

    protected override void OnStart()
    {
        Instance = this;
        foreach (var btn in LevelBtn)
        {
            Log.Info("foreach");
            btn._MLM = this;
        }
        // The buttons highlight the furthest unlocked level; it is the one chosen until another is pressed.
        AppController.SelectedLevel = Heist.LevelBtn.Furthest(World);
        Nextbtn?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The level is already in the play state; every button's highlight follows it.</summary>
    public void SelectLevel(int _id)
    {
        foreach (var btn in LevelBtn) btn.UpdateOutline();
        Nextbtn?.SetActive(true);
    }

    /// <summary>Play goes through the introductory cut scene, whether or not it has been seen.</summary>
    public void NextBtn()
    {
        AudioManager.instance?.PlaySound("Click");
        World.Scenes.Load(CutScene);
    }

    /// <summary>Stores the level picked for the video as the progress, as it is, refreshes every button and chooses it.</summary>
    public void unlocknextlevel()
    {
        World.Store.SetInt(SavedProgress.CurrentProgressKey, AppController.SelectedLevelforVideo);
        foreach (var btn in LevelBtn)
        {
            Log.Info("foreach");
            btn.UpdateUi();
        }
        // The highlight has moved to the level just opened: PLAY plays it.
        AppController.SelectedLevel = Heist.LevelBtn.Furthest(World);
    }
}
