namespace Heist.Platform.Sdk.Ads;

/// <summary>Where a banner view sits in the window.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
