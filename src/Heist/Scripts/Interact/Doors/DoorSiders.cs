using Heist.Platform.Core;

namespace Heist;

/// <summary>One side of a door, the thing the player aims at: it passes the use on with its side.</summary>
public sealed class DoorSiders : Component
{
    /// <summary>0 is side A; any other value is side B.</summary>
    public int doorSideID;
    public Door? genDoor;

    public void InteractWithDoor() => genDoor?.InteractDoor(doorSideID);
}
