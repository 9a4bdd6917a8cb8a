using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>A trigger volume that fires its event list once: the first time the player walks into it.</summary>
public sealed class TriggerEvents : Component, ITriggerHandler
{
    public EventList interactEvent = new();
    [Hidden] public bool activated;
    /// <summary>Fired by <see cref="LoadState"/> for a restored volume that has already fired.</summary>
    [Hidden] public EventList OnSaveEvent = new();

    public void OnTriggerEnter(Collider other)
    {
        // The entering collider's own object is tested, not the body that owns it.
        if (!other.SceneObject.CompareTag("Player") || activated) return;
        interactEvent.Invoke();
        activated = true;
    }

    public void LoadState()
    {
        if (activated) OnSaveEvent.Invoke();
    }
}
