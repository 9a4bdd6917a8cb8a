using Heist.Platform.Core;

namespace Heist.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: sounds in the world are heard from here, quieter with
/// distance and panned to the side they come from. With no listener they play at full volume, centred.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => World.GetSystem<AudioSystem>()?.AddListener(this);

    protected override void OnDisabled() => World.GetSystem<AudioSystem>()?.RemoveListener(this);
}
