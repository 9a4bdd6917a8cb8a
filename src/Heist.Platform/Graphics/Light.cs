using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// The scene's sun: light from the object's forward direction, with a sky and a ground ambient colour that
/// fill in the shadowed sides. The first enabled light is used.
/// </summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public Color skyAmbient = new(0.46f, 0.52f, 0.62f);
    public Color groundAmbient = new(0.30f, 0.27f, 0.25f);

    protected override void OnEnabled() => World.GetSystem<RenderSystem>()?.AddLight(this);
    protected override void OnDisabled() => World.GetSystem<RenderSystem>()?.RemoveLight(this);
}
