namespace Heist.Platform.Sdk.Ads;

/// <summary>The size of a banner view in interface units (pixels of a 1280 × 720 window).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, used for the big banner.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width} × {Height}";
}
