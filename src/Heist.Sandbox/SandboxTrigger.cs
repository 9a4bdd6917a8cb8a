using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Sandbox;

/// <summary>A trigger volume that fires its event list each time the player walks into it.</summary>
public sealed class SandboxTrigger : Component, ITriggerHandler
{
    public string playerTag = "Player";
    public string message = "";
    public EventList onPlayerEnter = new();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(playerTag)) return;
        if (message.Length > 0) Log.Info(message);
        onPlayerEnter.Invoke();
    }
}
