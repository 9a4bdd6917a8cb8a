using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// Points the interaction probe where the player looks: from just beyond the point the walking camera turns
/// about (above the player's head) along the camera's heading and look pitch, so that the probe rests on what is
/// at the middle of the screen, in sight over the player's head, and the mouse or the right stick aims it. When
/// the camera rises to see over a wall the probe keeps to the look the player chose. A small sight dot shows
/// where the ray ends, brighter on something that can be used. Put it before the probe on the same object, so the
/// probe casts along this frame's aim.
/// </summary>
public sealed class ProbeAim : Component
{
    /// <summary>The walking camera rig; the scene's one is found when left empty.</summary>
    public AvatarCamera? view;
    /// <summary>How far beyond the camera's pivot the ray starts, so it never starts inside the player's head.</summary>
    public float ahead = 0.25f;
    public Transform? sight;
    public Color sightColor = new(1f, 1f, 1f, 0.7f);
    public Color sightActiveColor = new(0.95f, 0.76f, 0.31f);

    private Interact? _probe;
    private MeshRenderer? _sightRenderer;

    protected override void OnCreated()
    {
        _probe = GetComponent<Interact>();
        _sightRenderer = sight?.SceneObject.GetComponent<MeshRenderer>();
    }

    protected override void OnStart() => view ??= World.FindComponent<AvatarCamera>();

    protected override void OnUpdate()
    {
        if (view == null || !view.IsActiveAndEnabled || view.target == null) return;
        var look = MathUtil.FromEulerDegrees(view.pitch, view.Yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        Transform.SetPositionAndRotation(view.target.Position + Vector3.UnitY * view.pivotHeight + forward * ahead, look);
    }

    protected override void OnLateUpdate()
    {
        if (sight == null) return;
        bool show = _probe != null && _probe.IsActiveAndEnabled;
        if (sight.SceneObject.ActiveSelf != show) sight.SceneObject.SetActive(show);
        if (!show) return;
        sight.Position = _probe!.RayEnd;
        if (_sightRenderer != null) _sightRenderer.color = _probe.Current != null ? sightActiveColor : sightColor;
    }
}
