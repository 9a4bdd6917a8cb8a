using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// Shows where a security camera looks: a see-through beam from the lens along the view, cut short where it meets
/// a wall or the floor, and a patch where it lands on the floor with a bright edge round it, so that the patch
/// reads at a glance on a red carpet, on grass and on the road alike (amber and pale yellow stand apart from all
/// of them). Beam, patch and edge turn a stronger red while the camera has the player in sight. On the camera's
/// head, after the aiming component has turned it this frame.
/// </summary>
public sealed class ViewCone : Component
{
    public Transform? beam;
    public Transform? spot;
    /// <summary>The camera's eye: its range and cone angle size the beam, its sight colours it.</summary>
    public SecurityCameraDetection? eye;
    public Color idleColor = Color.Hex("#FFB0402C");
    public Color seenColor = Color.Hex("#FF2A1A55");
    /// <summary>The floor patch's fill, while the camera looks and while it sees the player.</summary>
    public Color spotColor = Color.Hex("#FFB13B66");
    public Color spotSeenColor = Color.Hex("#FF2A1A99");
    /// <summary>The patch's edge: a ring of short strips round it.</summary>
    public Color edgeColor = Color.Hex("#FFE36BF2");
    public Color edgeSeenColor = Color.Hex("#FF3B30FF");
    public float edgeWidth = 0.08f;
    public int edgeStrips = 24;
    /// <summary>What stops the beam: walls, floors, doors, furniture and the player it lands on, not small things.</summary>
    public LayerMask blockers = new(~((1 << Layers.IgnoreRaycast) | (1 << Layers.Item) | (1 << Layers.Ui)));

    // The beam starts at the lens, a little in front of the head's centre.
    private const float LensOffset = 0.3f;
    // The spot lies this far above the floor it marks.
    private const float Lift = 0.02f;

    private PhysicsSystem? _physics;
    private MeshRenderer? _beamLook;
    private MeshRenderer? _spotLook;
    private Transform[] _edge = Array.Empty<Transform>();
    private MeshRenderer[] _edgeLook = Array.Empty<MeshRenderer>();
    private bool _edgeShown = true;

    protected override void OnCreated()
    {
        _physics = World.GetSystem<PhysicsSystem>();
        eye ??= GetComponentInParent<SecurityCameraDetection>();
        _beamLook = beam?.SceneObject.GetComponent<MeshRenderer>();
        _spotLook = spot?.SceneObject.GetComponent<MeshRenderer>();
        // The head turns nearly all the time. Its pieces keep materials of their own, so they are drawn on their
        // own instead of joining a static batch at each pause of the sweep and leaving it again (each time
        // rebuilding that batch).
        var pieces = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(pieces);
        foreach (var piece in pieces) _ = piece.OwnMaterial;
        MakeEdge();
    }

    /// <summary>The edge's strips, beside the spot under the head: they are placed in the world each frame.</summary>
    private void MakeEdge()
    {
        if (spot == null || edgeStrips < 3) return;
        _edge = new Transform[edgeStrips];
        _edgeLook = new MeshRenderer[edgeStrips];
        for (int i = 0; i < edgeStrips; i++)
        {
            var strip = World.CreateObject("Edge", spot.Parent ?? Transform);
            strip.Layer = spot.SceneObject.Layer;
            var look = strip.AddComponent<MeshRenderer>();
            look.shape = MeshShape.Box;
            look.material = _spotLook?.material;
            look.color = edgeColor;
            _ = look.OwnMaterial;
            _edge[i] = strip.Transform;
            _edgeLook[i] = look;
        }
        ShowEdge(false);
    }

    protected override void OnLateUpdate()
    {
        if (eye == null) return;
        float range = eye.range;
        float halfAngle = eye.coneAngle * 0.5f * MathUtil.Deg2Rad;
        var forward = Transform.Forward;
        var origin = Transform.Position + forward * LensOffset;
        RayHit at = default;
        bool hit = _physics != null && _physics.RayCast(origin, forward, range, blockers, out at, QueryTriggers.Ignore);
        float length = hit ? at.Distance + LensOffset : range;
        float radius = length * MathF.Tan(halfAngle);

        bool seen = eye.Enabled && eye.Sees;
        var colour = seen ? seenColor : idleColor;
        if (beam != null)
        {
            // The cone mesh is one unit high with its tip up; turned tip-back, it widens away from the lens.
            beam.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
            beam.LocalScale = new Vector3(radius * 2f, length, radius * 2f);
        }
        if (_beamLook != null) _beamLook.color = colour;

        bool onFloor = hit && at.Normal.Y > 0.7f;
        if (_spotLook != null) _spotLook.Enabled = onFloor && eye.Enabled;
        if (spot != null && onFloor)
        {
            // An ellipse: as wide as the cone there, longer the more slanting the view meets the floor.
            float slant = MathF.Max(0.35f, MathF.Abs(Vector3.Dot(forward, at.Normal)));
            float across = 2f * at.Distance * MathF.Tan(halfAngle);
            float heading = MathF.Atan2(forward.X, forward.Z);
            spot.SetPositionAndRotation(at.Point + at.Normal * Lift, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
            spot.LocalScale = new Vector3(across, 0.01f, across / slant);
            if (_spotLook != null) _spotLook.color = seen ? spotSeenColor : spotColor;
            PlaceEdge(at.Point + at.Normal * (Lift * 2f), at.Normal, heading, across * 0.5f, across * 0.5f / slant, seen ? edgeSeenColor : edgeColor);
        }
        ShowEdge(onFloor && eye.Enabled);
        if (_beamLook != null) _beamLook.Enabled = eye.Enabled;
    }

    /// <summary>Lays the strips round the ellipse of the patch: half-widths across and along the camera's heading.</summary>
    private void PlaceEdge(Vector3 centre, Vector3 normal, float heading, float halfAcross, float halfAlong, Color colour)
    {
        int n = _edge.Length;
        if (n == 0) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var across = Vector3.Transform(Vector3.UnitX, turn);
        var along = Vector3.Transform(Vector3.UnitZ, turn);
        // The strips sit just outside the patch, so its fill stays whole inside the ring.
        halfAcross += edgeWidth * 0.5f;
        halfAlong += edgeWidth * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var p0 = centre + across * (halfAcross * MathF.Cos(a0)) + along * (halfAlong * MathF.Sin(a0));
            var p1 = centre + across * (halfAcross * MathF.Cos(a1)) + along * (halfAlong * MathF.Sin(a1));
            var way = p1 - p0;
            float length = way.Length();
            var rotation = length > 1e-5f ? Heist.Platform.Core.MathUtil.LookRotation(way / length, normal) : Quaternion.Identity;
            _edge[i].SetPositionAndRotation((p0 + p1) * 0.5f, rotation);
            _edge[i].LocalScale = new Vector3(edgeWidth, 0.012f, length + edgeWidth * 0.5f);
            _edgeLook[i].color = colour;
        }
    }

    private void ShowEdge(bool show)
    {
        if (show == _edgeShown) return;
        _edgeShown = show;
        for (int i = 0; i < _edgeLook.Length; i++) _edgeLook[i].Enabled = show;
    }
}
