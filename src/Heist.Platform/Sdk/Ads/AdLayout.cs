namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// Where the network's pictures go in a window of a given size; shared by the drawing and the pointer so that
/// what is clicked is what is seen. Sizes are in units of a 1280 × 720 window and scale with its height.
/// </summary>
public static class AdLayout
{
    public static float Scale(float height) => Math.Max(0.5f, height / 720f);

    public static AdRect Banner(AdPosition position, AdSize size, float width, float height)
    {
        float s = Scale(height);
        float w = size.Width * s, h = size.Height * s;
        float left = 0, centreX = (width - w) / 2, right = width - w;
        float top = 0, centreY = (height - h) / 2, bottom = height - h;
        return position switch
        {
            AdPosition.Top => new(centreX, top, w, h),
            AdPosition.Bottom => new(centreX, bottom, w, h),
            AdPosition.TopLeft => new(left, top, w, h),
            AdPosition.TopRight => new(right, top, w, h),
            AdPosition.BottomLeft => new(left, bottom, w, h),
            AdPosition.BottomRight => new(right, bottom, w, h),
            _ => new(centreX, centreY, w, h),
        };
    }

    /// <summary>The creative of a full-screen ad: a card in the middle of the window.</summary>
    public static AdRect Creative(float width, float height)
    {
        float w = Math.Min(width * 0.8f, height * 1.2f), h = height * 0.7f;
        return new((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The close button, at the window's top-right corner.</summary>
    public static AdRect CloseButton(float width, float height)
    {
        float s = Scale(height), size = 56 * s, margin = 16 * s;
        return new(width - size - margin, margin, size, size);
    }
}
