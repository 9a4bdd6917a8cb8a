using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// Keeps the live virtual cameras in activation order and, at the end of each frame (after every late update,
/// so follow cameras have moved), lets each camera brain place its camera.
/// </summary>
public sealed class CameraDirector : IFrameSystem
{
    private readonly List<VirtualCamera> _live = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    public int Order => 500;

    internal long NextStamp() => ++_stamp;

    internal void Add(VirtualCamera camera) { if (!_live.Contains(camera)) _live.Add(camera); }
    internal void Remove(VirtualCamera camera) => _live.Remove(camera);
    internal void Add(CameraBrain brain) { if (!_brains.Contains(brain)) _brains.Add(brain); }
    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The most recently activated camera that is still live, or null.</summary>
    public VirtualCamera? Newest
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _live.Count; i++)
            {
                var c = _live[i];
                if (!c.IsActiveAndEnabled) continue;
                if (best == null || c.ActivatedAt > best.ActivatedAt) best = c;
            }
            return best;
        }
    }

    public void OnFrameEnd()
    {
        for (int i = 0; i < _brains.Count; i++) _brains[i].Place();
    }
}
