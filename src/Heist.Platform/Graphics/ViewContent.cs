namespace Heist.Platform.Graphics;

/// <summary>Which renderers a view draws: all, only the still ones merged into static batches, or only the others.</summary>
public enum ViewContent
{
    All,
    Still,
    Moving,
}
