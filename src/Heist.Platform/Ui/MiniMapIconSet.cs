using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>The minimap icons that are active now, for the minimaps to draw.</summary>
public sealed class MiniMapIconSet : IFrameSystem
{
    private readonly List<MiniMapIcon> _icons = new();
    public IReadOnlyList<MiniMapIcon> Icons => _icons;
    internal void Add(MiniMapIcon i) { if (!_icons.Contains(i)) _icons.Add(i); }
    internal void Remove(MiniMapIcon i) => _icons.Remove(i);
}
