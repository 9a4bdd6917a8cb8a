using Heist.Platform.Audio;
using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// Marks a task item: the interaction probe hides it when the player uses it and counts a task. Its fields
/// describe it for authoring; the probe only asks whether an object carries one.
/// </summary>
public sealed class Item : Component
{
    public int itemID;
    public string itemName = "";
    public AudioClip? pickupSound;
}
