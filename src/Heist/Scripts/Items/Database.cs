using Heist.Platform.Core;
namespace Heist;

/// <summary>One entry of the item catalogue: which hand anchor holds the item with this id.</summary>
public sealed class Database
{
    /// <summary>For the people who author the catalogue; nothing reads it.</summary>
    public string name = "";
    public int id;
    /// <summary>Name of the item's object template, for authoring; nothing reads it.</summary>
    public string itemPrefab = "";
    /// <summary>Index into <see cref="Inventory.handsPos"/> of the anchor that holds this item.</summary>
    [ValueRange(Min = 0)] public int handPosID;
}
