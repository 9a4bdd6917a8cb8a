using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>One shot of a timeline: an object (a virtual camera, usually) kept active for a while.</summary>
public sealed class TimelineShot
{
    public SceneObject? target;
    public float duration = 1f;
}
