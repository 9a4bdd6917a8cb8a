using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>A TrueType font under Assets. Labels without one use the game's default font.</summary>
public sealed class Font : Asset
{
    public const string DefaultPath = "Fonts/DejaVuSans-Bold.ttf";

    [AssetPath] public string path = DefaultPath;
}
