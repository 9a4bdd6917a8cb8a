namespace Heist;

/// <summary>
/// The game's process-wide state: the single instances that scenes register (the sound player, the ads
/// controller, the gameplay scene's controllers), the ads controller's start-up flag and reward callback, and the
/// play state. A process starts with it as <see cref="Reset"/> leaves it; whatever runs several games in one
/// process (the tests, the bench) resets it between them. A new static of the game belongs here too.
/// </summary>
public static class ProcessState
{
    /// <summary>Puts every process-wide value back as a fresh process has it.</summary>
    public static void Reset()
    {
        AudioManager.instance = null;
        AdsManager.instance = null;
        AdsManager.isFirstOpen = true;
        AdsManager.NotifyReward = null;
        AppController.SelectedLevel = 0;
        AppController.SelectedMode = 0;
        AppController.SelectedLevelforVideo = 0;
        ModeLevelManager.Instance = null;
        GameManager.Instance = null;
        LevelManager.Instance = null;
        UiManager.Instance = null;
    }
}
