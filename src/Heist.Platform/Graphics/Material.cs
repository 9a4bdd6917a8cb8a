using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// How a surface looks: a colour, a main texture multiplied into it, and its tiling. A renderer shares its
/// authored material with every other renderer that names it, until it asks for its own instance.
/// </summary>
public sealed class Material : Asset
{
    private Texture? _mainTexture;
    private Color _color = Color.White;

    [Authored] private Color color = Color.White;
    [Authored] private Texture? mainTexture = null;
    /// <summary>How many times the texture repeats across the mesh, in U and V.</summary>
    public Vector2 tiling = Vector2.One;
    /// <summary>Drawn at full colour, without light (glowing things, markers).</summary>
    public bool unlit;

    /// <summary>Bumped on every change, so that cached geometry knows to rebuild.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set { if (_mainTexture != value) { _mainTexture = value; Version++; } }
    }

    protected override void OnLoaded()
    {
        _color = color;
        _mainTexture = mainTexture;
    }

    public static Material Create(Color color, Texture? texture = null) =>
        new() { _color = color, _mainTexture = texture, AssetName = "(code)" };

    public Material Clone() => new()
    {
        _color = _color, _mainTexture = _mainTexture, tiling = tiling, unlit = unlit,
        AssetName = AssetName + " (instance)",
    };
}
