using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Sdk.Analytics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Runs a level from its first frame to its end: counts the task items picked up, switches the player between
/// walking and driving, and owns the closing sequences (the final sequence with the closing timeline, the win
/// sequence and the fail sequence). Each of win and fail runs its body at most once per scene, independently.
/// </summary>
public sealed class GameManager : Component
{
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

    protected override void OnStart()
    {
        Instance = this;
        AudioManager.instance?.PlaySound("GamePlay");
        AdsManager.instance?.CloseBannerAd();
        CurrentTask = 0;
        ProgressionEvents.Send(World, ProgressionStatus.Started);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // ---- Tasks --------------------------------------------------------------------------------------------------

    /// <summary>Counts one picked-up task item; when the count reaches the total the closing area opens.</summary>
    public void PickFn()
    {
        AudioManager.instance?.PlaySound("PickUp");
        CurrentTask++;
        var level = LevelManager.Instance!;
        var ui = UiManager.Instance!;
        ui.ObjectiveText!.text = CurrentTask.ToString(CultureInfo.InvariantCulture) + "/" + level.TotalTask.ToString(CultureInfo.InvariantCulture);
        if (CurrentTask != level.TotalTask) return;
        if (AppController.SelectedLevel == 0)
        {
            level.FootStepsForPawnShop?.SetActive(true);
            level.FootStepsForHouse?.SetActive(false);
        }
        ui.ObjectiveBoxText!.text = PawnOvbjective;
        PawnArea?.SetActive(true);
    }

    // ---- Closing sequences ------------------------------------------------------------------------------------

    /// <summary>
    /// The closing timeline, then the win. Run by the player's avatar controller, and it keeps running after
    /// the controller is switched off; every entry into the closing volume starts one more.
    /// </summary>
    public IEnumerator<Wait> FinalTimeLineCo()
    {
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
        if (!onetimeWinbool) yield break;
        onetimeWinbool = false;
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

    /// <summary>Run by the level director at the time-out, or by the security camera when it catches the player.</summary>
    public IEnumerator<Wait> FailedCo()
    {
        if (!onetimefailbool) yield break;
        onetimefailbool = false;
        ProgressionEvents.Send(World, ProgressionStatus.Failed);
        var ui = UiManager.Instance!;
        ui.MiniMap?.SetActive(false);
        ui.PlayerBtns?.SetActive(false);
        ui.EnterCarBtn?.SetActive(false);
        AudioManager.instance?.StopSound("SecuirtyAlarm");
        AudioManager.instance?.PlaySound("LevelFailedSound");
        yield return Wait.ForSeconds(1f);
        AdsManager.instance?.RequestBigBanner();
        if (_failedBecause != null && ui.FailedReasonText != null) ui.FailedReasonText.text = _failedBecause;
        ui.FailedPanel?.SetActive(true);
    }

    /// <summary>
    /// Gives the fail panel its reason, said just before starting the fail sequence: the first reason given before
    /// the level is lost stands, so a time-out after the camera's catch does not rewrite it.
    /// </summary>
    public void FailedBecause(string why)
    {
        if (onetimefailbool) _failedBecause ??= why;
    }

    // ---- Walking and driving ----------------------------------------------------------------------------------

    /// <summary>Into the car whose volume the player entered last: driving controls, car camera, minimap on the car.</summary>
    public void EnterCar()
    {
        var ui = UiManager.Instance!;
        var car = ui.CurrentCar;
        if (car == null) return;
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

    /// <summary>Out of the car at its exit point; the car stays where it stands.</summary>
    public void ExitCar()
    {
        var ui = UiManager.Instance!;
        var car = ui.CurrentCar;
        if (car == null) return;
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
}
