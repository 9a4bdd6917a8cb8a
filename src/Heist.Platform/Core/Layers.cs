namespace Heist.Platform.Core;

/// <summary>The 32 layers by number, with the names scene files may use for them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ui = 5;
    public const int Interact = 8;
    public const int Player = 9;
    public const int Item = 10;
    public const int Vehicle = 11;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "IgnoreRaycast";
        Names[4] = "Water";
        Names[Ui] = "UI";
        Names[Interact] = "Interact";
        Names[Player] = "Player";
        Names[Item] = "Item";
        Names[Vehicle] = "Vehicle";
    }

    public static string? NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>The layer with this name, or -1.</summary>
    public static int FromName(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }
}

/// <summary>A set of layers, one bit each. Scene files write it as a number or a list of layer names or numbers.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
}
