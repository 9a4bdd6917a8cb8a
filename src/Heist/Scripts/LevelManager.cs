using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// The level director: knows the level being played. At scene start it sets up the task counter and the
/// countdown and starts the chosen level's opening; each frame it runs the countdown and, when the time is up,
/// starts the game manager's fail sequence. It holds the level's authored data and runs the third level's
/// objective steps.
/// </summary>
public sealed partial class LevelManager : Component
{
    /// <summary>Room enough for any countdown text.</summary>
    public const int TimeTextLength = 2 * Digits.MaxLength + 1;

    /// <summary>The fail panel's reason when the countdown runs out.</summary>
    public const string OutOfTime = "Time ran out. Try it again?";

    public SceneObject? PlayerSpawnPoint;
    public SceneObject? SecuirtyCamera;
    public string[] LevelObjective = Array.Empty<string>();
    public SceneObject[] MiniMapicon = Array.Empty<SceneObject>();
    public SceneObject[] LevelVirtualCameras = Array.Empty<SceneObject>();
    public SceneObject? FootStepsForPawnShop;
    public SceneObject? FootStepsForHouse;
    public string[] Dialouges = Array.Empty<string>();
    [ValueRange(Min = 0)] public int TotalTask;
    [ValueRange(Above = 0)] public float totalTime = 60f;
    public float currentTime;
    public bool starttime;
    public static LevelManager? Instance;
    public bool OneTime;
    public int Objective;

    /// <summary>True while the opening runs and has been seen in full before: the SKIP button (Space) is offered.</summary>
    public bool OpeningSkippable { get; private set; }
    private Sequence? _opening;

    // The sound of the opening's line on show, if any.
    private string? _voice;

    protected override void OnStart()
    {
        Instance = this;
        var ui = UiManager.Instance!;
        ui.ShowTasks(0, TotalTask);
        currentTime = totalTime;
        // The full time shows over the opening; the countdown starts from it when the player gets the controls.
        ui.ShowCountdown(currentTime, totalTime);
        var opening = AppController.SelectedLevel switch
        {
            0 => IniLevel1(),
            1 => IniLevel2(),
            2 => IniLevel3(),
            3 => IniLevel4(),
            4 => IniLevel5(),
            _ => null,
        };
        if (opening == null) return;
        _opening = StartSequence(opening);
        // Seen once in full, an opening can be skipped.
        OpeningSkippable = World.Store.HasKey(SavedProgress.OpeningSeenKey(AppController.SelectedLevel));
        UiManager.Instance!.SkipOpeningBtn?.SetActive(OpeningSkippable);
        // A development reload asked to go straight to play (Shift+F5), seen or not.
        if (World.GetSystem<SceneReloader>()?.TakeSkipOpening() == true)
        {
            OpeningSkippable = true;
            SkipOpening();
        }
    }

    protected override void OnUpdate()
    {
        if (!starttime) return;
        currentTime -= Time.DeltaTime;
        UiManager.Instance!.ShowCountdown(currentTime, totalTime);
        if (currentTime <= 0f && !OneTime)
        {
            OneTime = true;
            GameManager.Instance!.LoseLevel(OutOfTime, this);
            Log.Info("Time's up!");
        }
    }

    // A voiced line of the opening still playing when the level is left stops with it.
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        if (_voice != null) AudioManager.instance?.StopSound(_voice);
    }

    // ---- Operations -------------------------------------------------------------------------------------------

    /// <summary>The countdown text: minutes and seconds, each at least two digits, negative past zero.</summary>
    public static string FormatTime(float timeInSeconds)
    {
        Span<char> chars = stackalloc char[TimeTextLength];
        return new string(chars[..FormatTime(timeInSeconds, chars)]);
    }

    /// <summary>The countdown text written into <paramref name="into"/> (no string made): the number of characters.</summary>
    public static int FormatTime(float timeInSeconds, Span<char> into)
    {
        var (minutes, seconds) = Split(timeInSeconds);
        int n = Digits.Write(into, minutes, 2);
        into[n++] = ':';
        return n + Digits.Write(into[n..], seconds, 2);
    }

    /// <summary>Minutes by floor; seconds by the floor of the remainder, which keeps the sign of the time (so -0.5 s is -01:-01).</summary>
    public static (int Minutes, int Seconds) Split(float timeInSeconds)
    {
        float minutes = MathF.Floor(timeInSeconds / 60f);
        float seconds = MathF.Floor(timeInSeconds % 60f);
        return ((int)minutes, (int)seconds);
    }

    /// <summary>One objective step of the third level, after each pick-up there: only the first two change anything.</summary>
    public void WorkingOfLevel3()
    {
        int before = Objective;
        Objective++;
        var ui = UiManager.Instance!;
        var cutter = GameManager.Instance!.Player?.GetComponent<AvatarController>()?.Cutter;
        if (before == 0)
        {
            ui.ShowObjective(LevelObjective[1]);
            cutter?.SetActive(true);
            MiniMapicon[0].SetActive(false);
            MiniMapicon[1].SetActive(true);
        }
        if (Objective == 2)
        {
            ui.ShowObjective(LevelObjective[2]);
            cutter?.SetActive(false);
            var detection = SecuirtyCamera?.GetComponent<SecurityCameraDetection>();
            if (detection != null) detection.Enabled = false;
        }
    }

    /// <summary>Makes the blend the camera brain applies at the next change of camera.</summary>
    private static void SetBlend(CameraBlendStyle style)
    {
        var brain = GameManager.Instance!.MainBrain;
        if (brain != null) brain.defaultBlend = new CameraBlend(style, 0f);
    }
}
