using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The words shown beside the interact button while the probe rests on this object ("Open", "Pick up",
/// "Hide" ...). A door side or a lock can say something else while using it would not work ("Locked",
/// "Needs a hammer"), while its key is in hand ("Unlock") or while its door stands open ("Close"); an empty
/// text falls back to <see cref="text"/>.
/// </summary>
public sealed class InteractPrompt : Component
{
    public string text = "";
    public string closeText = "";
    public string lockedText = "";
    public string unlockText = "";

    /// <summary>What a press would do now, for a hand holding this item id (-1 empty); empty for nothing.</summary>
    public string TextFor(int heldItemID)
    {
        if (GetComponent<InteractCallEvent>() != null || GetComponent<Item>() != null) return text;
        var lockHere = GetComponent<Lock>();
        if (lockHere != null) return lockHere.isOpen ? "" : heldItemID == lockHere.needItem ? text : Or(lockedText);
        var door = GetComponent<DoorSiders>()?.genDoor;
        if (door == null) return text;
        if (door.locked && heldItemID == door.keyID) return Or(unlockText);
        if (door.IsShut) return Or(lockedText);
        return door.state != 0 ? Or(closeText) : text;
    }

    private string Or(string specific) => specific.Length > 0 ? specific : text;
}
