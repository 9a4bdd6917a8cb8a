using Heist.Platform.Core;

namespace Heist;

/// <summary>The item catalogue. Entry order matters: a lookup takes the first entry with the id.</summary>
public sealed class ItemsDatabase : Component
{
    public List<Database> Items = new();
}
