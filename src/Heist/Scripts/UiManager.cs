using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The in-game screen: the walking and driving controls, the dialogue and objective boxes, the task counter and
/// countdown labels, the minimap and the pause, win and fail panels, with the handlers of the panels' buttons.
/// The level director and the game manager switch its parts on and off and tell it what its labels say: each
/// label is written here alone, by its own operation (<see cref="ShowTasks"/>, <see cref="ShowObjective"/>,
/// <see cref="ShowLine"/>, <see cref="ShowCountdown"/>, <see cref="ShowFailReason"/>).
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
    /// <summary>The dialogue box's speaker line: who says the line on show.</summary>
    public TextLabel? DialougeSpeakerText;
    /// <summary>The fail panel's line under its title, which says why the level was lost.</summary>
    public TextLabel? FailedReasonText;
    /// <summary>The bar beside the countdown; the first below the screen when not set.</summary>
    public CountdownBar? timerBar;

    public static UiManager? Instance;

    /// <summary>Whether a panel is up over the play: pause (walking or driving), win, fail, or the options screen.</summary>
    public bool PanelShown => Shown(PausePanel) || Shown(PausePanelCar) || Shown(WinPanel) || Shown(FailedPanel) || Shown(Options);

    /// <summary>The walking or the driving controls are shown: the game is the player's to play.</summary>
    public bool ControlsShown => Shown(PlayerBtns) || Shown(CarUi);

    public static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    // The countdown label changes once a second; it is formatted only then, so a running countdown allocates nothing.
    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;

    // Registered when it is created, not when the scene starts: the engine creates every component of a loaded
    // scene before any of them starts, so the level director and the game manager find it at their scene start
    // whatever the order of the objects in the scene file.
    protected override void OnCreated()
    {
        Instance = this;
        timerBar ??= GetComponentInChildren<CountdownBar>(includeInactive: true);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // ---- Labels -------------------------------------------------------------------------------------------------

    /// <summary>The task counter: items taken, a slash, items to take.</summary>
    public void ShowTasks(int done, int total)
    {
        if (ObjectiveText != null) ObjectiveText.text = done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The objective box: what to do now.</summary>
    public void ShowObjective(string text)
    {
        if (ObjectiveBoxText != null) ObjectiveBoxText.text = text;
    }

    /// <summary>The dialogue box's line (an opening's or a closing's) and who says it.</summary>
    public void ShowLine(string line, string speaker)
    {
        if (DialougeText != null) DialougeText.text = line;
        if (DialougeSpeakerText != null) DialougeSpeakerText.text = speaker;
    }

    /// <summary>
    /// The countdown: its label from the time left (<see cref="LevelManager.FormatTime(float)"/>) and its bar's share of
    /// the whole. After a time-out the clock runs on below zero; the label stays at 00:00 rather than read "-01:-13".
    /// </summary>
    public void ShowCountdown(float left, float total)
    {
        left = MathF.Max(left, 0f);
        timerBar?.Show(total > 0f ? left / total : 0f);
        var (minutes, seconds) = LevelManager.Split(left);
        if (timerText == null || minutes == _shownMinutes && seconds == _shownSeconds) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        // Formatted into the label's own buffer, so the countdown makes no garbage.
        Span<char> chars = stackalloc char[LevelManager.TimeTextLength];
        timerText.SetText(chars[..LevelManager.FormatTime(left, chars)]);
    }

    /// <summary>The fail panel's line that says why the level was lost.</summary>
    public void ShowFailReason(string why)
    {
        if (FailedReasonText != null) FailedReasonText.text = why;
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
        // Paused while the level was ending, the map stays down for the win or fail panel on its way.
        if (GameManager.Instance is not { MapTakenDown: true }) MiniMap?.SetActive(true);
    }
}
