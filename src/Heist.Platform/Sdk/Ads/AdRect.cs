namespace Heist.Platform.Sdk.Ads;

/// <summary>A rectangle of the window in pixels, from its top-left corner.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
