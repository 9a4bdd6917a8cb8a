using Heist.Platform.Core;

namespace Heist;

/// <summary>What an interactable object does when the probe uses it: its bound event list.</summary>
public sealed class InteractCallEvent : Component
{
    public EventList interactEvent = new();

    public void InteractCall() => interactEvent.Invoke();
}
