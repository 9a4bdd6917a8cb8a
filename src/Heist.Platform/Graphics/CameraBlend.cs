namespace Heist.Platform.Graphics;

/// <summary>A blend setting: its style and its length in seconds of game time. A time of 0 is a cut whatever the style.</summary>
public struct CameraBlend
{
    public CameraBlendStyle style;
    public float time;

    public CameraBlend(CameraBlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);
    public bool IsCut => style == CameraBlendStyle.Cut || !(time > 0f);
}
