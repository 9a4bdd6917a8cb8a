using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// What the player sees and does with the held item: the drop control shows while something is held and the player
/// is on foot in play (not driving, hidden, in an opening or a closing, nor after the level's end), and it, or the
/// "Drop" key, puts the item down in front of the player where they can take it again. A held item's colliders are
/// off, so that it pushes nothing on its way round with the camera; they come back when it leaves the hand.
/// </summary>
public sealed class HeldItemControls : Component
{
    /// <summary>The player's inventory; the scene's one is found when left empty.</summary>
    public Inventory? inventory;
    /// <summary>The on-screen drop control, shown while something is held.</summary>
    public SceneObject? dropControl;
    /// <summary>Where a dropped item is put; in front of the player's feet when left empty.</summary>
    public Transform? dropPoint;
    public float dropAhead = 0.8f;
    public float dropHeight = 0.4f;
    /// <summary>What a dropped item may not be put through or into: walls, doors, furniture, the car.</summary>
    public LayerMask dropBlockers = LayerMask.Of(Layers.Default, Layers.Interact, Layers.Vehicle);

    // Room left between a dropped item and what it is put beside, and how far a blocked spot moves nearer each try.
    private const float Clearance = 0.05f;
    private const float StepNearer = 0.1f;
    // Headings tried in turn when nothing fits ahead: a little to either side, then further round, then behind.
    private static readonly float[] Turns = { 0f, 40f, -40f, 90f, -90f, 140f, -140f, 180f };

    private SceneObject? _held;
    private Transform? _player;
    private AvatarController? _avatar;
    private HidingControls? _hiding;
    private PhysicsSystem? _physics;
    private readonly List<Collider> _colliders = new();

    protected override void OnStart()
    {
        inventory ??= World.FindComponent<Inventory>();
        var player = World.FindWithTag("Player");
        _player = player?.Transform;
        _avatar = player?.GetComponent<AvatarController>();
        _hiding = World.FindComponent<HidingControls>();
        _physics = World.GetSystem<PhysicsSystem>();
        Sync();
    }

    protected override void OnUpdate()
    {
        if (_held != null && MayDrop && Time.TimeScale > 0f && World.ButtonWentDown(InputBindings.Buttons.Drop)) Drop();
    }

    protected override void OnLateUpdate() => Sync();

    /// <summary>
    /// Lets go of the held item and puts it down in front of the player, on their side of any wall or door and clear
    /// of every body (the car, furniture): nearer to the player when something is in the way, turned aside when
    /// nothing fits ahead. With no room anywhere round the player it stays in the hand.
    /// </summary>
    public void Drop()
    {
        var item = inventory?.CurrentItem;
        if (!SceneObject.IsAlive(item)) return;
        Vector3 spot;
        var turn = item!.Transform.Rotation;
        if (dropPoint != null) spot = dropPoint.Position;
        else if (_player != null)
        {
            var ahead = Flat(_player.Forward);
            if (!FindSpot(item, ahead, out spot)) return;
            turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
        }
        else return;
        inventory!.DropItem();
        item.Transform.SetPositionAndRotation(spot, turn);
        // Put down, not thrown: it leaves the hand still, whatever the hand was doing.
        if (item.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Sync();
    }

    // The first clear spot along the headings tried, from the full distance ahead in steps towards the player.
    private bool FindSpot(SceneObject item, Vector3 ahead, out Vector3 spot)
    {
        float reach = Reach(item);
        float body = _avatar?.radius ?? 0.35f;
        float nearest = body + reach + Clearance;
        float farthest = MathF.Max(dropAhead, nearest);
        var from = _player!.Position + Vector3.UnitY * dropHeight;
        for (int t = 0; t < Turns.Length; t++)
        {
            var direction = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turns[t] * MathUtil.Deg2Rad));
            for (float along = farthest; along >= nearest - 1e-4f; along -= StepNearer)
            {
                spot = from + direction * along;
                if (Clear(from, spot, direction, reach)) return true;
            }
        }
        spot = default;
        return false;
    }

    // A spot is clear when rays from the player to the item's far edge and to either side of it meet nothing: the
    // item then lies wholly on the player's side of whatever stands there, and inside nothing.
    private bool Clear(Vector3 from, Vector3 spot, Vector3 direction, float reach)
    {
        if (_physics == null) return true;
        var side = new Vector3(direction.Z, 0f, -direction.X) * reach;
        return Open(from, spot + direction * (reach + Clearance)) && Open(from, spot + side) && Open(from, spot - side);
    }

    private bool Open(Vector3 from, Vector3 to)
    {
        var path = to - from;
        float length = path.Length();
        return length < 1e-4f || !_physics!.RayCast(from, path / length, length, dropBlockers, out _, QueryTriggers.Ignore, _avatar?.Body);
    }

    // How far the item reaches from its origin across the ground, from its solid colliders.
    private float Reach(SceneObject item)
    {
        _colliders.Clear();
        item.GetComponentsInChildren(_colliders, includeInactive: true);
        float reach = 0.1f;
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not BoxCollider box || box.isTrigger) continue;
            var scale = box.Transform.LossyScale;
            float across = 0.5f * new Vector2(box.size.X * scale.X, box.size.Z * scale.Z).Length();
            reach = MathF.Max(reach, across + new Vector2(box.center.X * scale.X, box.center.Z * scale.Z).Length());
        }
        return reach;
    }

    private void Sync()
    {
        var now = inventory != null && SceneObject.IsAlive(inventory.CurrentItem) ? inventory.CurrentItem : null;
        if (now != _held)
        {
            if (SceneObject.IsAlive(_held)) SetColliders(_held!, true);
            if (now != null) SetColliders(now, false);
            _held = now;
        }
        bool show = now != null && MayDrop;
        if (dropControl != null && dropControl.ActiveSelf != show) dropControl.SetActive(show);
    }

    // On foot in play: not driving, hidden, in an opening or a closing, nor after the level's end.
    private bool MayDrop => !Hidden && (GameManager.Instance?.PlayerInPlay ?? true);

    private bool Hidden => _hiding != null && _hiding.HiddenIn != null;

    private void SetColliders(SceneObject item, bool on)
    {
        _colliders.Clear();
        item.GetComponentsInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
