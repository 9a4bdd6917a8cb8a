using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// The security camera's eye. It notices the object tagged <see cref="targetTag"/> when it is within
/// <see cref="range"/>, inside the <see cref="coneAngle"/> around the camera head's view axis and in clear
/// sight: a ray from the head must reach the target itself, so a wall, a closed door or the sides of a hiding
/// place hide it. Once noticed the target is handed to the aiming component, and kept while in range and in
/// sight; out of sight, or when detection is switched off, the aiming component loses it.
/// </summary>
public sealed class SecurityCameraDetection : Component
{
    public SecurityCameraAim? aim;
    public string targetTag = "Player";
    [ValueRange(Above = 0)] public float range = 14f;
    [ValueRange(Above = 0, Max = 180)] public float coneAngle = 50f;
    /// <summary>Layers that block the view; the target's own layer must be among them to be seen at all.</summary>
    public LayerMask sightLayers = new(~(1 << Layers.IgnoreRaycast));
    /// <summary>Seconds between searches for the target while none is known.</summary>
    public float searchInterval = 0.5f;

    // The ray starts this far out of the camera head, clear of the housing's own collider.
    private const float LensOffset = 0.3f;

    private PhysicsSystem? _physics;
    private SceneObject? _target;
    private Transform? _handed;
    private float _nextSearch;

    /// <summary>True in a frame in which the camera had the target in sight.</summary>
    public bool Sees { get; private set; }

    protected override void OnCreated()
    {
        _physics = World.GetSystem<PhysicsSystem>();
        aim ??= GetComponentInChildren<SecurityCameraAim>(true);
    }

    protected override void OnDisabled()
    {
        Sees = false;
        Release();
    }

    protected override void OnUpdate()
    {
        if (aim == null || _physics == null) return;
        var target = FindTarget();
        bool held = target != null && _handed == target.Transform && aim.target == _handed;
        Sees = target != null && InSight(target, held);
        if (Sees && !held) aim.target = _handed = target!.Transform;
        else if (!Sees) Release();
    }

    // ---- Operations -------------------------------------------------------------------------------------------

    private SceneObject? FindTarget()
    {
        if (_target != null && _target.ActiveInHierarchy && !_target.IsDestroyPending) return _target;
        _target = null;
        if (Time.Time < _nextSearch) return null;
        _nextSearch = Time.Time + searchInterval;
        _target = World.FindWithTag(targetTag);
        return _target;
    }

    private bool InSight(SceneObject target, bool held)
    {
        var head = aim!.Transform;
        var to = target.Transform.Position + Vector3.UnitY * aim.targetHeight - head.Position;
        float distance = to.Length();
        if (distance > range || distance < 1e-4f) return false;
        var direction = to / distance;
        if (!held && Vector3.Dot(direction, head.Forward) < MathF.Cos(coneAngle * 0.5f * MathUtil.Deg2Rad)) return false;
        var origin = head.Position + direction * MathF.Min(LensOffset, distance * 0.5f);
        if (!_physics!.RayCast(origin, direction, distance + 0.5f, sightLayers, out var hit, QueryTriggers.Ignore)) return false;
        return IsPartOf(hit.Collider.SceneObject, target);
    }

    private static bool IsPartOf(SceneObject obj, SceneObject target)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }

    private void Release()
    {
        if (aim != null && _handed != null && aim.target == _handed) aim.target = null;
        _handed = null;
    }
}
