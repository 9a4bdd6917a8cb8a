using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// Sits on the main camera and shows the view of the newest live virtual camera, or of <see cref="rig"/> (the
/// player's camera rig) while none is live. When the source changes it applies <see cref="defaultBlend"/>: a cut
/// jumps at once; a linear blend of time t moves position, rotation and field of view evenly from where the
/// camera was to the new source (which may itself be moving) over t seconds of game time. A blend of time 0 is a
/// cut. The first source a brain takes is always cut to.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlend defaultBlend = CameraBlend.Cut;
    /// <summary>The view shown when no virtual camera is live; its virtual camera, if any, gives the field of view.</summary>
    public SceneObject? rig;

    private CameraDirector? _director;
    private Camera? _camera;
    private SceneObject? _source;
    private bool _blending;
    private float _blendTime;
    private float _blendElapsed;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFieldOfView;
    private float _rigFieldOfView;

    /// <summary>The object whose view is shown (a virtual camera's, or the rig), or null.</summary>
    public SceneObject? ActiveSource => _source;
    public bool IsBlending => _blending;

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        _rigFieldOfView = _camera?.fieldOfView ?? 60f;
    }

    protected override void OnEnabled()
    {
        _director ??= World.GetSystem<CameraDirector>();
        _director?.Add(this);
    }

    protected override void OnDisabled() => _director?.Remove(this);

    /// <summary>Moves the camera for this frame; called by the director after the late updates.</summary>
    internal void Place()
    {
        if (_camera == null || !IsActiveAndEnabled) return;
        var live = _director?.Newest;
        SceneObject? source = live?.SceneObject;
        float fov = live?.fieldOfView ?? 0f;
        if (source == null && rig != null && rig.ActiveInHierarchy && !rig.IsDestroyed)
        {
            source = rig;
            fov = rig.GetComponent<VirtualCamera>()?.fieldOfView ?? _rigFieldOfView;
        }
        if (source == null)
        {
            _source = null;
            _blending = false;
            return;
        }

        var t = Transform;
        if (source != _source)
        {
            var blend = defaultBlend;
            _blending = _source != null && !blend.IsCut;
            if (_blending)
            {
                _fromPosition = t.Position;
                _fromRotation = t.Rotation;
                _fromFieldOfView = _camera.fieldOfView;
                _blendTime = blend.time;
                _blendElapsed = 0f;
            }
            _source = source;
        }

        var position = source.Transform.Position;
        var rotation = source.Transform.Rotation;
        if (_blending)
        {
            _blendElapsed += Time.DeltaTime;
            float k = MathUtil.Clamp01(_blendElapsed / _blendTime);
            position = Vector3.Lerp(_fromPosition, position, k);
            rotation = Quaternion.Slerp(_fromRotation, rotation, k);
            fov = MathUtil.Lerp(_fromFieldOfView, fov, k);
            if (k >= 1f) _blending = false;
        }
        t.Position = position;
        t.Rotation = rotation;
        _camera.fieldOfView = fov;
    }
}
