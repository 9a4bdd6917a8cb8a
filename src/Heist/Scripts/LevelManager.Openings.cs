using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist;

// The five level openings: the player is put at the spawn point, the scripted cameras take the view while the
// voiced dialogue lines play, then the controls come back and the countdown starts. All waits are game time.
public sealed partial class LevelManager
{
    private const float OpeningDelay = 0.1f;

    /// <summary>How many levels have an opening here (IniLevel1 ... IniLevel5, chosen by the level's index).</summary>
    public const int OpeningCount = 5;

    /// <summary>The sound of an opening's line: "Level3Dialouge2" is level index 2's second line.</summary>
    public static string OpeningSound(int level, int line) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level{level + 1}Dialouge{line}");

    /// <summary>
    /// The longest opening: its waits add up to 28.1 s, and it needs Dialouges[0] to Dialouges[6].
    /// </summary>
    public IEnumerator<Wait> IniLevel1()
    {
        yield return Wait.ForSeconds(OpeningDelay);
        StartStep("Level1Dialouge1");
        yield return Wait.ForSeconds(5f);
        ShowLine(1, "Level1Dialouge2");
        yield return Wait.ForSeconds(4f);
        ShowLine(2, "Level1Dialouge3");
        yield return Wait.ForSeconds(3f);
        ShowLine(3, "Level1Dialouge4");
        SetBlend(CameraBlendStyle.Linear);
        SwitchCamera(0, 1);
        yield return Wait.ForSeconds(5f);
        ShowLine(4, "Level1Dialouge5");
        SwitchCamera(1, 2);
        yield return Wait.ForSeconds(5f);
        ShowLine(5, "Level1Dialouge6");
        // The sixth line stays up for 3 s in two parts: 1 s on camera 2, then 2 s back on camera
        // 0.
        yield return Wait.ForSeconds(1f);
        SetBlend(CameraBlendStyle.Cut);
        SwitchCamera(2, 0);
        yield return Wait.ForSeconds(2f);
        ShowLine(6, "Level1Dialouge7");
        yield return Wait.ForSeconds(3f);
        EndStep();
    }

    /// <summary>
    /// Ends after 17.1 s; the view is back on camera 0 for 2 s before the last line is shown.
    /// </summary>
    public IEnumerator<Wait> IniLevel2()
    {
        yield return Wait.ForSeconds(OpeningDelay);
        StartStep("Level2Dialouge1");
        yield return Wait.ForSeconds(5f);
        SwitchCamera(0, 1);
        SetBlend(CameraBlendStyle.Linear);
        ShowLine(1, "Level2Dialouge2");
        yield return Wait.ForSeconds(4f);
        SwitchCamera(1, 2);
        ShowLine(2, "Level2Dialouge3");
        yield return Wait.ForSeconds(3f);
        SetBlend(CameraBlendStyle.Cut);
        SwitchCamera(2, 0);
        yield return Wait.ForSeconds(2f);
        ShowLine(3, "Level2Dialouge4");
        yield return Wait.ForSeconds(3f);
        EndStep();
    }

    public IEnumerator<Wait> IniLevel3() => FourLineOpening("Level3Dialouge1", "Level3Dialouge2", "Level3Dialouge3", "Level3Dialouge4");

    public IEnumerator<Wait> IniLevel4() => FourLineOpening("Level4Dialouge1", "Level4Dialouge2", "Level4Dialouge3", "Level4Dialouge4");

    public IEnumerator<Wait> IniLevel5() => FourLineOpening("Level5Dialouge1", "Level5Dialouge2", "Level5Dialouge3", "Level5Dialouge4");

    // The third to fifth levels share one shape and differ only in their voiced lines.
    private IEnumerator<Wait> FourLineOpening(string sound1, string sound2, string sound3, string sound4)
    {
        // Lines change at 0.1, 5.1, 10.1 and 15.1 s and the opening ends at 18.1 s; the last line
        // arrives together with the return to camera 0.
        yield return Wait.ForSeconds(OpeningDelay);
        StartStep(sound1);
        yield return Wait.ForSeconds(5f);
        SwitchCamera(0, 1);
        SetBlend(CameraBlendStyle.Linear);
        ShowLine(1, sound2);
        yield return Wait.ForSeconds(5f);
        SwitchCamera(1, 2);
        ShowLine(2, sound3);
        yield return Wait.ForSeconds(5f);
        SetBlend(CameraBlendStyle.Cut);
        SwitchCamera(2, 0);
        ShowLine(3, sound4);
        yield return Wait.ForSeconds(3f);
        EndStep();
    }

    /// <summary>
    /// Jumps from the opening to its hand-over, as if it had played out: the player at the spawn point, the
    /// view cut back to the player's camera, the voiced line stopped, then the controls, the first objective and
    /// the countdown at its full length, just as the opening's last step gives them.
    /// </summary>
    public void SkipOpening()
    {
        if (!OpeningSkippable || starttime) return;
        OpeningSkippable = false;
        StopSequence(_opening);
        _opening = null;
        var game = GameManager.Instance!;
        var player = game.Player!.Transform;
        var spawn = PlayerSpawnPoint!.Transform;
        player.Position = spawn.Position;
        player.Rotation = spawn.Rotation;
        if (_voice != null) AudioManager.instance?.StopSound(_voice);
        SetBlend(CameraBlendStyle.Cut);
        for (int i = 0; i < LevelVirtualCameras.Length; i++) LevelVirtualCameras[i].SetActive(false);
        EndStep();
        Log.Info("The opening was skipped.");
    }

    // ---- Shared steps -----------------------------------------------------------------------------------------

    private void StartStep(string sound)
    {
        var game = GameManager.Instance!;
        var ui = UiManager.Instance!;
        var player = game.Player!.Transform;
        var spawn = PlayerSpawnPoint!.Transform;
        player.Position = spawn.Position;
        player.Rotation = spawn.Rotation;
        game.PlayerCamera?.SetActive(false);
        // Hiding these buttons also makes PlayerControlHold disable the avatar, so the player
        // stays at the spawn point.
        ui.PlayerBtns?.SetActive(false);
        SetBlend(CameraBlendStyle.Cut);
        LevelVirtualCameras[0].SetActive(true);
        ui.DialougeBox?.SetActive(true);
        ShowLine(0, sound);
    }

    private void EndStep()
    {
        var ui = UiManager.Instance!;
        ui.DialougeBox?.SetActive(false);
        LevelVirtualCameras[0].SetActive(false);
        GameManager.Instance!.PlayerCamera?.SetActive(true);
        ui.ShowObjective(LevelObjective[0]);
        ui.PlayerBtns?.SetActive(true);
        ui.SkipOpeningBtn?.SetActive(false);
        OpeningSkippable = false;
        _opening = null;
        World.Store.SetInt(SavedProgress.OpeningSeenKey(AppController.SelectedLevel), 1);
        starttime = true;
    }

    private void ShowLine(int line, string sound)
    {
        UiManager.Instance!.ShowLine(Dialouges[line], GetComponent<DialogueSpeakers>()?.SpeakerOf(line) ?? "");
        AudioManager.instance?.PlaySound(sound);
        _voice = sound;
    }

    /// <summary>
    /// Pass the camera now showing as the first index, or two stay active.
    /// </summary>
    private void SwitchCamera(int from, int to)
    {
        LevelVirtualCameras[from].SetActive(false);
        LevelVirtualCameras[to].SetActive(true);
    }
}
