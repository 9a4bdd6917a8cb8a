using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// Points the interaction probe where the player looks: it takes the walking camera's heading, and its pitch
/// less <see cref="pitchOffset"/> (the camera looks down on the player from behind, the probe nearly level), so
/// the mouse or the right stick aims it. A small sight dot shows where the ray ends, brighter on something
/// that can be used. Put it before the probe on the same object, so the probe casts along this frame's aim.
/// </summary>
public sealed class ProbeAim : Component
{
    /// <summary>The walking camera rig; the scene's one is found when left empty.</summary>
    public AvatarCamera? view;
    public float pitchOffset = -20f;
    public float minPitch = -50f;
    public float maxPitch = 50f;
    public Transform? sight;
    public Color sightColor = new(1f, 1f, 1f, 0.55f);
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
        if (view == null || !view.IsActiveAndEnabled) return;
        float pitch = Math.Clamp(view.pitch + pitchOffset, minPitch, maxPitch);
        Transform.Rotation = MathUtil.FromEulerDegrees(pitch, view.Yaw, 0f);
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
