using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// Marks its object on the minimap: an icon drawn over the map at the object's position while the object is
/// active. Icons beyond the map's edge are held at the edge when <see cref="clampToEdge"/>, so objectives stay in sight.
/// </summary>
public sealed class MiniMapIcon : Component
{
    public Color color = new(1f, 0.8f, 0.2f);
    /// <summary>Icon size in canvas units.</summary>
    public float size = 26f;
    public MiniMapIconShape shape = MiniMapIconShape.Circle;
    public Texture? sprite;
    /// <summary>Turn the icon with the object's heading (the player's arrow).</summary>
    public bool rotateWithObject;
    public bool clampToEdge = true;

    private MiniMapIconSet? _set;

    protected override void OnEnabled()
    {
        _set ??= World.GetSystem<MiniMapIconSet>();
        _set?.Add(this);
    }

    protected override void OnDisabled() => _set?.Remove(this);
}
