using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// What the player sees and does with the held item: the drop control shows while something is held (and the
/// player is not hidden away), and it, or the "Drop" key, puts the item down in front of the player. A held item's colliders are off, so that it
/// pushes nothing on its way round with the camera; they come back when it leaves the hand.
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

    private SceneObject? _held;
    private Transform? _player;
    private HidingControls? _hiding;
    private readonly List<Collider> _colliders = new();

    protected override void OnStart()
    {
        inventory ??= World.FindComponent<Inventory>();
        _player = World.FindWithTag("Player")?.Transform;
        _hiding = World.FindComponent<HidingControls>();
        Sync();
    }

    protected override void OnUpdate()
    {
        if (_held != null && !Hidden && Time.TimeScale > 0f && World.ButtonWentDown(InputBindings.Buttons.Drop)) Drop();
    }

    protected override void OnLateUpdate() => Sync();

    /// <summary>Lets go of the held item and puts it down in front of the player.</summary>
    public void Drop()
    {
        var item = inventory?.CurrentItem;
        if (!SceneObject.IsAlive(item)) return;
        inventory!.DropItem();
        if (dropPoint != null) item!.Transform.Position = dropPoint.Position;
        else if (_player != null)
        {
            var ahead = _player.Forward;
            ahead = new Vector3(ahead.X, 0f, ahead.Z);
            if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
            item!.Transform.Position = _player.Position + ahead * dropAhead + Vector3.UnitY * dropHeight;
            // Level, facing the way the player does: the hand's tilt follows the view, which is no pose to drop from.
            item.Transform.Rotation = _player.Rotation;
        }
        Sync();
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
        bool show = now != null && !Hidden;
        if (dropControl != null && dropControl.ActiveSelf != show) dropControl.SetActive(show);
    }

    private bool Hidden => _hiding != null && _hiding.HiddenIn != null;

    private void SetColliders(SceneObject item, bool on)
    {
        _colliders.Clear();
        item.GetComponentsInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
    }
}
