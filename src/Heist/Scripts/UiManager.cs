using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The in-game screen: the walking and driving controls, the dialogue and objective boxes, the task counter and
/// countdown labels, the minimap and the pause, win and fail panels, with the handlers of the panels' buttons.
/// The level director and the game manager write its labels and switch its parts on and off.
/// </summary>
public sealed class UiManager : Component
{
    /// <summary>Build index of the loading screen, which opens the level again.</summary>
    public const int LoadingScene = 2;
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuScene = 1;

    public SceneObject? PlayerBtns;
    public SceneObject? DialougeBox;
    public SceneObject? PausePanel;
    public SceneObject? PausePanelCar;
    public SceneObject? WinPanel;
    public SceneObject? FailedPanel;
    public SceneObject? MiniMap;
    public SceneObject? CarUi;
    public SceneObject? EnterCarBtn;
    public SceneObject? PauseBtnPlayer;
    /// <summary>Shown during an opening seen before: skips it (Space).</summary>
    public SceneObject? SkipOpeningBtn;
    /// <summary>The options screen, opened from either pause panel.</summary>
    public SceneObject? Options;
    /// <summary>The car whose "EnterCar" volume the player entered last.</summary>
    public CarController? CurrentCar;
    public TextLabel? ObjectiveText;
    public TextLabel? DialougeText;
    public TextLabel? ObjectiveBoxText;
    public TextLabel? timerText;
    /// <summary>The fail panel's line under its title, which says why the level was lost.</summary>
    public TextLabel? FailedReasonText;

    public static UiManager? Instance;

    /// <summary>Whether a panel is up over the play: pause (walking or driving), win, fail, or the options screen.</summary>
    public bool PanelShown => Shown(PausePanel) || Shown(PausePanelCar) || Shown(WinPanel) || Shown(FailedPanel) || Shown(Options);

    /// <summary>The walking or the driving controls are shown: the game is the player's to play.</summary>
    public bool ControlsShown => Shown(PlayerBtns) || Shown(CarUi);

    public static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    // Registered when it is created, not when the scene starts: the engine creates every component of a loaded
    // scene before any of them starts, so the level director and the game manager find it at their scene start
    // whatever the order of the objects in the scene file.
    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // ---- Button handlers ------------------------------------------------------------------------------------

    public void NextBtn()
    {
        AppController.SelectedLevel++;
        RestartBtn();
    }

    public void RestartBtn()
    {
        AdsManager.instance?.ShowInterstitialAd();
        AdsManager.instance?.CloseBigBannerAd();
        Time.TimeScale = 1f;
        World.Scenes.Load(LoadingScene);
    }

    public void Resume() => ResumeFrom(PausePanel);

    public void ResumeCar() => ResumeFrom(PausePanelCar);

    public void Pause() => PauseWith(PausePanel);

    public void PauseCar() => PauseWith(PausePanelCar);

    public void SkipOpening() => LevelManager.Instance?.SkipOpening();

    public void HomeBtn()
    {
        Time.TimeScale = 1f;
        AdsManager.instance?.ShowInterstitialAd();
        AdsManager.instance?.CloseBigBannerAd();
        World.Scenes.Load(MainMenuScene);
    }

    // The walking and the driving pause differ only in their panel.
    private void PauseWith(SceneObject? panel)
    {
        AdsManager.instance?.ShowInterstitialAd();
        AdsManager.instance?.RequestBigBanner();
        Time.TimeScale = 0f;
        panel?.SetActive(true);
        MiniMap?.SetActive(false);
    }

    private void ResumeFrom(SceneObject? panel)
    {
        AdsManager.instance?.ShowInterstitialAd();
        AdsManager.instance?.CloseBigBannerAd();
        Time.TimeScale = 1f;
        panel?.SetActive(false);
        MiniMap?.SetActive(true);
    }
}
