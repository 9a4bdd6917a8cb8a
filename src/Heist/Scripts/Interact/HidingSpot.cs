using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// Goes on a hiding place beside its <see cref="HidePlace"/>: bound into the place's interact event after
/// <see cref="HidePlace.Interact"/>, it tells the hiding controls that the player is now in here.
/// </summary>
public sealed class HidingSpot : Component
{
    /// <summary>The hiding place; the one on this object when left empty.</summary>
    public HidePlace? place;
    /// <summary>The player is out of sight in here (a shut chest, under the covers): their figure is not drawn.</summary>
    public bool hidePlayer = true;

    protected override void OnCreated() => place ??= GetComponent<HidePlace>();

    public void Enter()
    {
        var controls = World.FindComponent<HidingControls>();
        if (place != null) controls?.Enter(place, hidePlayer);
    }
}
