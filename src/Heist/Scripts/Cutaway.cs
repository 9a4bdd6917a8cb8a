using System.Numerics;
using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// Hides a building's upper floor or roof while the player is inside it, so that the camera, which looks down
/// from behind and above, sees into the rooms instead of onto the roof; shows them again once the player is out.
/// The inside is a box in this object's own space (<see cref="center"/>, <see cref="size"/>).
/// </summary>
public sealed class Cutaway : Component
{
    public SceneObject[] hide = Array.Empty<SceneObject>();
    public Vector3 center;
    public Vector3 size = new(8f, 3f, 8f);
    public string playerTag = "Player";

    // How often to look again for a player who is not there yet.
    private const float SearchInterval = 0.5f;
    // The point of the player that counts: about the waist, so a foot in the doorway does not.
    private const float WaistHeight = 0.9f;

    private SceneObject? _player;
    private float _nextSearch;

    /// <summary>The player is inside and the hidden parts are hidden.</summary>
    public bool IsCut { get; private set; }

    protected override void OnLateUpdate()
    {
        bool inside = Contains(FindPlayer());
        if (inside == IsCut) return;
        IsCut = inside;
        foreach (var part in hide) part?.SetActive(!inside);
    }

    protected override void OnDisabled()
    {
        if (!IsCut) return;
        IsCut = false;
        foreach (var part in hide) part?.SetActive(true);
    }

    // ---- Operations -------------------------------------------------------------------------------------------

    private SceneObject? FindPlayer()
    {
        if (_player != null && SceneObject.IsAlive(_player)) return _player;
        _player = null;
        if (Time.RealTime < _nextSearch) return null;
        _nextSearch = Time.RealTime + SearchInterval;
        return _player = World.FindWithTag(playerTag);
    }

    private bool Contains(SceneObject? player)
    {
        // A player who is not walking (driving, or switched off for a cut scene) is nowhere.
        if (player == null || !player.ActiveInHierarchy) return false;
        var local = Transform.InverseTransformPoint(player.Transform.Position + Vector3.UnitY * WaistHeight) - center;
        var half = size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
