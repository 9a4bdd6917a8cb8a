using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// Keeps a level's objective marker on its current goal: the first of the level's goals still to do, in the order
/// the level asks for them. A goal is passed over while its object is hidden (a task item taken, the closing area not
/// yet open) or is in the player's hand (a key picked up). The marker measures from
/// whoever moves, the player on foot or the car while it is driven, and shows only while the countdown runs and no
/// end panel is up.
/// </summary>
public sealed class GoalMarker : Component
{
    public WayPoint? marker;
    public Transform[] goals = Array.Empty<Transform>();
    /// <summary>The player's inventory, to know what they hold; the scene's one is found when left empty.</summary>
    public Inventory? inventory;

    protected override void OnStart()
    {
        inventory ??= World.FindComponent<Inventory>();
        Show(false);
    }

    protected override void OnUpdate()
    {
        if (marker == null) return;
        var goal = CurrentGoal();
        var mover = Mover();
        Show(goal != null && mover != null && InPlay());
        if (goal == null || mover == null) return;
        marker.target = goal;
        marker.Player = mover;
    }

    protected override void OnDisabled() => Show(false);

    /// <summary>The first goal that is shown and not in the player's hand, or null when there is none.</summary>
    public Transform? CurrentGoal()
    {
        for (int i = 0; i < goals.Length; i++)
        {
            var goal = goals[i];
            if (goal == null || !SceneObject.IsAlive(goal.SceneObject)) continue;
            bool held = inventory != null && inventory.CurrentItem == goal.SceneObject;
            if (held) continue;
            if (goal.SceneObject.ActiveInHierarchy) return goal;
        }
        return null;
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
