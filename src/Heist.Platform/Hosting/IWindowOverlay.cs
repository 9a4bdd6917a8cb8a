namespace Heist.Platform.Hosting;

/// <summary>A frame system that draws over the scene in the window (after it, every frame), such as ads.</summary>
public interface IWindowOverlay
{
    void DrawOverlay();
}
