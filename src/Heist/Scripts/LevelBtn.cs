using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// One level's button on the level-selection panel: its number, lock, done mark and highlight follow the saved
/// progress; pressing it chooses the level. A button unlocks when the progress reaches its level and never
/// locks again while the scene lives.
/// </summary>
public sealed class LevelBtn : Component
{
    [ValueRange(Min = 0)] public int id;
    public TextLabel? Leveltext;
    /// <summary>The mark of a level the player has got past (won, or opened the one after it).</summary>
    public SceneObject? _stars;
    public SceneObject? _lockObj;
    public Button? _btn;
    public SceneObject? _outLine;
    public bool locked = true;
    [Hidden] public ModeLevelManager? _MLM;
    /// <summary>The card's big number, if it has one.</summary>
    public TextLabel? Number;

    protected override void OnStart() => UpdateUi();

    public void UpdateUi()
    {
        if (Leveltext != null) Leveltext.text = "LEVEL " + (id + 1).ToString(CultureInfo.InvariantCulture);
        if (Number != null) Number.text = (id + 1).ToString(CultureInfo.InvariantCulture);
        int u = Progress();
        if (id <= u)
        {
            locked = false;
            _lockObj?.SetActive(false);
        }
        else _lockObj?.SetActive(locked);
        // Only what was earned: a level shows done once the progress has gone past it, not merely unlocked.
        _stars?.SetActive(!locked && id < u);
        if (_btn != null) _btn.interactable = !locked;
        _outLine?.SetActive(Furthest(World) == id);
    }

    public void SelectLevel()
    {
        AudioManager.instance?.PlaySound("Click");
        AppController.SelectedLevel = id;
        _MLM?.SelectLevel(id);
    }

    /// <summary>Records this level as the one a video will unlock.</summary>
    public void SelectideoLevel() => AppController.SelectedLevelforVideo = id;

    public void UpdateOutline() => _outLine?.SetActive(id == AppController.SelectedLevel);

    private int Progress() => SavedProgress.Progress(World.Store);

    /// <summary>
    /// The furthest unlocked level that can be played: past the last level (every one won) it is the last.
    /// </summary>
    public static int Furthest(World world) =>
        Math.Min(SavedProgress.Progress(world.Store), Math.Max(0, LevelList.Count - 1));
}
