using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// The world sandbox's objective panel: the things to try, in the order the yard is laid out, each ticked off
/// once it has happened. The panel shows the first one still to do and how many are done. The level around the
/// sandbox only counts the gold: its scripted opening is skipped, so the yard can be played at once.
/// </summary>
public sealed class WorldSandboxGuide : Component
{
    public SceneObject? key;
    public Door? storeDoor;
    public SceneObject? hammer;
    public Lock[] boards = Array.Empty<Lock>();
    public SceneObject? cutter;
    public Lock? padlock;
    public Puzzle? puzzle;
    public HidePlace? bed;
    public HidePlace? chest;
    public TriggerEvents? pad;
    public WayPoint? marker;
    public TextLabel? text;
    public TextLabel? progress;

    private static readonly string[] Steps =
    {
        "Follow the glowing footprints and pick up the key",
        "Unlock the storeroom door with the key, then open it",
        "Take the hammer from the workbench",
        "Knock both boards off the workshop door",
        "Take the bolt cutter from the workshop shelf",
        "Cut the padlock off the shed door",
        "Solve the sliding puzzle in the shed",
        "Take the gold from the safe",
        "Hide in the bed in the bunkhouse, then leave it",
        "Hide in the chest, then leave it",
        "Step on the red pad in the yard",
        "Follow the marker to the van",
        "All done: the yard is yours",
    };

    private readonly bool[] _done = new bool[Steps.Length - 1];
    private readonly string[] _counts = new string[Steps.Length];
    private Inventory? _inventory;
    private HidingControls? _hiding;
    private bool _inBed, _inChest;
    private int _shown = -1;

    public int DoneCount { get; private set; }
    public bool AllDone => DoneCount == _done.Length;

    protected override void OnStart()
    {
        // The sandbox plays at once: the level's opening is not wanted here.
        LevelManager.Instance?.StopAllSequences();
        _inventory = World.FindComponent<Inventory>();
        _hiding = World.FindComponent<HidingControls>();
        for (int i = 0; i < _counts.Length; i++) _counts[i] = $"Done {i} of {_done.Length}";
    }

    protected override void OnUpdate()
    {
        var hiddenIn = _hiding?.HiddenIn;
        if (hiddenIn != null && hiddenIn == bed) _inBed = true;
        if (hiddenIn != null && hiddenIn == chest) _inChest = true;

        Mark(0, Taken(key));
        Mark(1, storeDoor != null && !storeDoor.locked && storeDoor.state != 0);
        Mark(2, Taken(hammer));
        Mark(3, boards.Length > 0 && Array.TrueForAll(boards, b => b.isOpen));
        Mark(4, Taken(cutter));
        Mark(5, padlock != null && padlock.isOpen);
        Mark(6, puzzle != null && puzzle.activated);
        Mark(7, GameManager.Instance != null && GameManager.Instance.CurrentTask > 0);
        Mark(8, _inBed && hiddenIn == null);
        Mark(9, _inChest && hiddenIn == null);
        Mark(10, pad != null && pad.activated);
        Mark(11, marker != null && marker.isHide);

        int next = Array.IndexOf(_done, false);
        if (next < 0) next = _done.Length;
        if (next == _shown) return;
        _shown = next;
        if (text != null) text.text = Steps[next];
        if (progress != null) progress.text = _counts[DoneCount];
    }

    // Picked up at some point: in the hand now, used up, or put down again after being held.
    private bool Taken(SceneObject? item) =>
        item != null && (item.IsDestroyed || _inventory?.CurrentItem == item);

    private void Mark(int step, bool happened)
    {
        if (!happened || _done[step]) return;
        _done[step] = true;
        DoneCount++;
        _shown = -1;
        Log.Info($"World sandbox: done \"{Steps[step]}\" ({DoneCount} of {_done.Length}).");
    }
}
