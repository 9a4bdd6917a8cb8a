namespace Heist;

/// <summary>What one step of an autoplay route does (the README lists each with its fields).</summary>
public enum AutoplayAction
{
    /// <summary>Not set: a step must say what it does.</summary>
    None = 0,
    WalkTo,
    RunTo,
    Use,
    Wait,
    WaitCamera,
    WaitActive,
    WaitInactive,
    EnterCar,
    DriveTo,
    LeaveCar,
    Hide,
    LeaveHiding,
    Press,
    ChooseLevel,
    /// <summary>Taps one of the player's buttons (its <c>button</c>: "Interact", "Drop", "EnterCar", "Pause") once, whatever is in front of the player.</summary>
    Tap,
}
