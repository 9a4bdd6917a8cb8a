using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// A viewpoint the camera brain can take: its object's pose and <see cref="fieldOfView"/>. Activating its
/// object makes it the newest live camera, which the brain shows; deactivating it hands the view back to the
/// newest one still live (or the brain's rig).
/// </summary>
public sealed class VirtualCamera : Component
{
    public float fieldOfView = 60f;

    private CameraDirector? _director;

    /// <summary>Order of activation: the highest among live cameras has the view.</summary>
    internal long ActivatedAt { get; private set; }

    protected override void OnEnabled()
    {
        _director ??= World.GetSystem<CameraDirector>();
        if (_director == null) return;
        ActivatedAt = _director.NextStamp();
        _director.Add(this);
    }

    protected override void OnDisabled() => _director?.Remove(this);
}
