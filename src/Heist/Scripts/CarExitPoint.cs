using Heist.Platform.Core;

namespace Heist;

/// <summary>Marks, on a drivable car (beside its car controller), where the player stands on getting out.</summary>
public sealed class CarExitPoint : Component
{
    /// <summary>Its position and rotation are the player's on leaving this car.</summary>
    public Transform? ExitPoint;
}
