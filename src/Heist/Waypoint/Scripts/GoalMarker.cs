using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// Keeps a level's objective marker on its current goal: the first of the level's goals still to do, in the order
/// the level asks for them. A goal is passed over while its object is hidden (a task item taken, the closing area not
/// yet open), is in the player's hand (a key picked up) or is a lock that has been opened (a padlock, a board knocked
/// off). The marker measures from whoever moves, the player on foot or the car while it is driven, and shows only while
/// the countdown runs and no end panel is up. Where a level gives its goals objective texts, the objective box says
/// what the current goal asks for each time it changes.
/// </summary>
public sealed class GoalMarker : Component
{
    public WayPoint? marker;
    public Transform[] goals = Array.Empty<Transform>();
    /// <summary>The objective box's text while each goal is the current one; an empty or missing entry leaves it as it is.</summary>
    public string[] objectives = Array.Empty<string>();
    /// <summary>The player's inventory, to know what they hold; the scene's one is found when left empty.</summary>
    public Inventory? inventory;

    private int _objectiveFor = -1;

    protected override void OnStart()
    {
        inventory ??= World.FindComponent<Inventory>();
        Show(false);
    }

    protected override void OnUpdate()
    {
        int current = CurrentIndex();
        var goal = current >= 0 ? goals[current] : null;
        bool inPlay = InPlay();
        if (inPlay && current != _objectiveFor) ShowObjective(current);
        if (marker == null) return;
        var mover = Mover();
        Show(goal != null && mover != null && inPlay);
        if (goal == null || mover == null) return;
        marker.target = goal;
        marker.Player = mover;
    }

    protected override void OnDisabled() => Show(false);

    /// <summary>The first goal that is shown, not in the player's hand and not an opened lock, or null when there is none.</summary>
    public Transform? CurrentGoal()
    {
        int i = CurrentIndex();
        return i >= 0 ? goals[i] : null;
    }

    private int CurrentIndex()
    {
        for (int i = 0; i < goals.Length; i++)
        {
            var goal = goals[i];
            if (goal == null || !SceneObject.IsAlive(goal.SceneObject) || goal.SceneObject.IsDestroyPending || !goal.SceneObject.ActiveInHierarchy) continue;
            if (inventory != null && inventory.CurrentItem == goal.SceneObject) continue;
            if (goal.SceneObject.GetComponent<Lock>() is { isOpen: true }) continue;
            return i;
        }
        return -1;
    }

    private void ShowObjective(int current)
    {
        _objectiveFor = current;
        if (current >= 0 && current < objectives.Length && objectives[current].Length > 0) UiManager.Instance?.ShowObjective(objectives[current]);
    }

    private static Transform? Mover()
    {
        var player = GameManager.Instance?.Player;
        if (player != null && player.ActiveInHierarchy) return player.Transform;
        var car = UiManager.Instance?.CurrentCar;
        return car != null && car.SceneObject.ActiveInHierarchy ? car.Transform : null;
    }

    private static bool InPlay()
    {
        var level = LevelManager.Instance;
        var ui = UiManager.Instance;
        if (level == null || !level.starttime || ui == null) return false;
        return !(ui.WinPanel?.ActiveSelf ?? false) && !(ui.FailedPanel?.ActiveSelf ?? false);
    }

    private void Show(bool shown)
    {
        var obj = marker?.SceneObject;
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
