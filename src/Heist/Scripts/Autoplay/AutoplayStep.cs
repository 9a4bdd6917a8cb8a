using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// One step of an autoplay route as a scene file writes it, e.g. <c>{"do": "RunTo", "target": "Route/Door", "radius": 0.8}</c>.
/// Each action reads only the fields it needs; a number left at 0 takes the action's default.
/// </summary>
public sealed class AutoplayStep
{
    public AutoplayAction @do;
    /// <summary>The object the step goes to, uses, watches or presses.</summary>
    public SceneObject? target;
    /// <summary>For WaitCamera: the place the camera must look away from (the player when empty).</summary>
    public SceneObject? at;
    /// <summary>Arrival radius in metres for WalkTo, RunTo and DriveTo.</summary>
    [ValueRange(Min = 0)] public float radius;
    /// <summary>How long Wait waits; for the other waits and Use, how long before the step gives up.</summary>
    [ValueRange(Min = 0)] public float seconds;
    /// <summary>For WaitCamera: wait until the camera's sweep is past this many degrees (the sign gives the side).</summary>
    public float? angle;
    /// <summary>For Tap: the name of the player's button to tap ("Interact", "Drop", "EnterCar", "Pause").</summary>
    public string button = "";

    private static readonly string[] Tappable =
    {
        InputBindings.Buttons.Interact, InputBindings.Buttons.Drop, InputBindings.Buttons.EnterCar, InputBindings.Buttons.Pause,
    };

    /// <summary>What keeps the step from being played as authored, or null.</summary>
    public string? Problem()
    {
        if (@do == AutoplayAction.None) return "says nothing to do (set \"do\")";
        if (radius < 0f || seconds < 0f) return "has a negative radius or time";
        if (@do == AutoplayAction.Wait) return seconds > 0f ? null : "needs its \"seconds\"";
        if (@do == AutoplayAction.Tap)
            return Array.IndexOf(Tappable, button) >= 0 ? null : $"needs a \"button\" to tap ({string.Join(", ", Tappable)})";
        if (@do is AutoplayAction.EnterCar or AutoplayAction.LeaveCar or AutoplayAction.LeaveHiding) return null;
        if (target == null) return "needs a \"target\"";
        return @do switch
        {
            AutoplayAction.WaitCamera when target.GetComponentInChildren<SecurityCameraAim>(true) == null => "needs a security camera as its target",
            AutoplayAction.Press when target.GetComponent<Button>() == null => "needs a button as its target",
            AutoplayAction.ChooseLevel when target.GetComponent<ModeLevelManager>() == null => "needs the level selection as its target",
            _ => null,
        };
    }

    /// <summary>How a message names the step: its action and its target.</summary>
    public override string ToString() => @do == AutoplayAction.Tap ? $"Tap {button}" : target == null ? @do.ToString() : $"{@do} {target.Path}";
}
