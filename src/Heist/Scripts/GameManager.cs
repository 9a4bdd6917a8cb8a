using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Sdk.Analytics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Runs a level from its first frame to its end: counts the task items picked up, switches the player between
/// walking and driving, and owns the closing sequences (the final sequence with the closing timeline, the win
/// sequence and the fail sequence). A level ends once: the first of the closing (entered in the closing area) and
/// the loss (<see cref="LoseLevel"/>) stands, and from then on nothing can start the other or act on the world.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>How a level has ended so far.</summary>
    public enum Ending { None, Won, Lost }

    public SceneObject? Player;
    public SceneObject? PlayerCamera;
    public SceneObject? CarCamera;
    /// <summary>Opened when every task is done; the final sequence puts the player at its transform.</summary>
    public SceneObject? PawnArea;
    /// <summary>The level's closing timeline, which plays when activated.</summary>
    public SceneObject? FinalTimeLine;
    public string PawnOvbjective = "";
    public CameraBrain? MainBrain;
    public int CurrentTask;
    public static GameManager? Instance;
    public bool onetimefailbool = true;
    public bool onetimeWinbool = true;

    private string? _failedBecause;

    /// <summary>How the level ended: won from the moment its closing begins, lost from the moment it is lost.</summary>
    public Ending End { get; private set; }

    /// <summary>The level has ended, won or lost: the player's actions on the world are over.</summary>
    public bool LevelOver => End != Ending.None;

    /// <summary>
    /// The player is on foot in the level's play and so may act on the world (pausing aside, which each action asks
    /// of the game's time scale): the level is not over and the walking controls are up, so the player is not in an
    /// opening, a closing, a car or a hiding place.
    /// </summary>
    public bool PlayerInPlay => !LevelOver && Shown(UiManager.Instance?.PlayerBtns);

    /// <summary>The win or the fail sequence has taken the map down for its panel: a resume must not bring it back.</summary>
    public bool MapTakenDown => !onetimefailbool || !onetimeWinbool;

    protected override void OnStart()
    {
        Instance = this;
        AudioManager.instance?.PlaySound("GamePlay");
        AdsManager.instance?.CloseBannerAd();
        CurrentTask = 0;
        ProgressionEvents.Send(World, ProgressionStatus.Started);
    }

    // The sound player outlives the scene: an alarm still ringing when the level is left (HOME or RESTART in the
    // alarm's two seconds) must not follow the player into the menu.
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        AudioManager.instance?.StopSound("SecuirtyAlarm");
    }

    // ---- Tasks --------------------------------------------------------------------------------------------------

    /// <summary>Counts one picked-up task item; when the count reaches the total the closing area opens.</summary>
    public void PickFn()
    {
        AudioManager.instance?.PlaySound("PickUp");
        CurrentTask++;
        var level = LevelManager.Instance!;
        var ui = UiManager.Instance!;
        ui.ShowTasks(CurrentTask, level.TotalTask);
        if (CurrentTask != level.TotalTask) return;
        if (AppController.SelectedLevel == 0)
        {
            level.FootStepsForPawnShop?.SetActive(true);
            level.FootStepsForHouse?.SetActive(false);
        }
        ui.ShowObjective(PawnOvbjective);
        PawnArea?.SetActive(true);
    }

    // ---- Closing sequences ------------------------------------------------------------------------------------

    /// <summary>
    /// The closing timeline, then the win. Run by the player's avatar controller, and it keeps running after
    /// the controller is switched off. It begins the level's end: a level already lost has no closing, and a
    /// second entry into the closing volume starts no second one.
    /// </summary>
    public IEnumerator<Wait> FinalTimeLineCo()
    {
        if (LevelOver) yield break;
        End = Ending.Won;
        LevelManager.Instance!.starttime = false;
        var ui = UiManager.Instance!;
        ui.PlayerBtns?.SetActive(false);
        // A car passed on the way in must not be offered over the closing shots or the panel after them.
        ui.EnterCarBtn?.SetActive(false);
        FinalTimeLine?.SetActive(true);
        yield return Wait.ForSeconds(2f);
        var avatar = Player!.GetComponent<AvatarController>();
        if (avatar != null) avatar.Enabled = false;
        var area = PawnArea!.Transform;
        Player.Transform.Position = area.Position;
        Player.Transform.Rotation = area.Rotation;
        yield return Wait.ForSeconds(13f);
        StartSequence(WinCo());
    }

    public IEnumerator<Wait> WinCo()
    {
        if (!onetimeWinbool || End == Ending.Lost) yield break;
        onetimeWinbool = false;
        End = Ending.Won;
        LevelManager.Instance!.starttime = false;
        ProgressionEvents.Send(World, ProgressionStatus.Completed);
        SavedProgress.ApplyUnlockRule(World.Store);
        var ui = UiManager.Instance!;
        ui.MiniMap?.SetActive(false);
        yield return Wait.ForSeconds(1f);
        AdsManager.instance?.RequestBanner();
        AudioManager.instance?.PlaySound("LevelSuccessSound");
        ui.WinPanel?.SetActive(true);
    }

    /// <summary>Started by <see cref="LoseLevel"/>; a level whose closing has begun fails no more.</summary>
    public IEnumerator<Wait> FailedCo()
    {
        if (!onetimefailbool || End == Ending.Won) yield break;
        onetimefailbool = false;
        End = Ending.Lost;
        ProgressionEvents.Send(World, ProgressionStatus.Failed);
        var ui = UiManager.Instance!;
        ui.MiniMap?.SetActive(false);
        ui.PlayerBtns?.SetActive(false);
        ui.EnterCarBtn?.SetActive(false);
        AudioManager.instance?.StopSound("SecuirtyAlarm");
        AudioManager.instance?.PlaySound("LevelFailedSound");
        yield return Wait.ForSeconds(1f);
        AdsManager.instance?.RequestBigBanner();
        if (_failedBecause != null) ui.ShowFailReason(_failedBecause);
        ui.FailedPanel?.SetActive(true);
    }

    /// <summary>
    /// Loses the level, saying why on the fail panel: the one way a level is lost (the countdown running out, the
    /// camera catching the player). The level ends once, so once it has ended, won or lost, this does nothing and
    /// answers false; otherwise the level is lost now and the fail sequence runs, owned by <paramref name="by"/>,
    /// after <paramref name="after"/> seconds of game time (the alarm's time when the camera has caught the player).
    /// </summary>
    public bool LoseLevel(string why, Component by, float after = 0f)
    {
        if (LevelOver) return false;
        End = Ending.Lost;
        _failedBecause = why;
        by.StartSequence(after > 0f ? FailAfterCo(after) : FailedCo());
        return true;
    }

    private IEnumerator<Wait> FailAfterCo(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        yield return Wait.For(FailedCo());
    }

    // ---- Walking and driving ----------------------------------------------------------------------------------

    /// <summary>
    /// Into the car on offer (the player stands in its volume, on foot and free to act): driving controls, car
    /// camera, minimap on the car. Nothing happens when no car is offered.
    /// </summary>
    public void EnterCar()
    {
        var ui = UiManager.Instance!;
        var car = ui.CurrentCar;
        if (car == null || !PlayerInPlay || !Shown(ui.EnterCarBtn)) return;
        ui.PlayerBtns?.SetActive(false);
        ui.CarUi?.SetActive(true);
        ui.PauseBtnPlayer?.SetActive(false);
        Player?.SetActive(false);
        PlayerCamera?.SetActive(false);
        CarCamera?.SetActive(true);
        ui.MiniMap?.GetComponent<MiniMap>()?.SetTarget(car.SceneObject);
        var follow = CarCamera?.GetComponent<CarCamera>();
        if (follow != null) follow.target = car;
        ui.EnterCarBtn?.SetActive(false);
    }

    /// <summary>Out of the car being driven, at its exit point; the car stays where it stands. Not once the level is over.</summary>
    public void ExitCar()
    {
        var ui = UiManager.Instance!;
        var car = ui.CurrentCar;
        if (car == null || LevelOver || !Shown(ui.CarUi)) return;
        ui.PlayerBtns?.SetActive(true);
        ui.CarUi?.SetActive(false);
        ui.PauseBtnPlayer?.SetActive(true);
        Player?.SetActive(true);
        PlayerCamera?.SetActive(true);
        CarCamera?.SetActive(false);
        // The minimap follows the walking camera, not the player object.
        ui.MiniMap?.GetComponent<MiniMap>()?.SetTarget(PlayerCamera);
        var exit = car.GetComponent<CarExitPoint>()?.ExitPoint;
        if (Player != null && exit != null)
        {
            Player.Transform.Position = exit.Position;
            Player.Transform.Rotation = exit.Rotation;
        }
        ui.EnterCarBtn?.SetActive(false);
    }

    private static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;
}
