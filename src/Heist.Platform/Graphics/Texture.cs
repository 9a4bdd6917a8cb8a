using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>A picture from a PNG under Assets, used as a material's main texture or an interface sprite.</summary>
public sealed class Texture : Asset
{
    [AssetPath] public string path = "";
    /// <summary>Smooth (bilinear) or crisp (nearest) sampling.</summary>
    public bool smooth = true;
    /// <summary>Width and height in pixels when known (the window backend fills them in on load).</summary>
    [Hidden] public int width;
    [Hidden] public int height;
}
