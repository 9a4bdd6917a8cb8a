using Heist.Platform.Audio;
using Heist.Platform.Core;

namespace Heist;

/// <summary>A sound played where its object is when an event list calls <see cref="Play"/> (a solved puzzle's chime).</summary>
public sealed class SoundCue : Component
{
    public AudioClip? clip;
    [ValueRange(Min = 0, Max = 1)] public float volume = 1f;

    public void Play() => World.GetSystem<AudioSystem>()?.PlayClipAtPoint(clip, Transform.Position, volume);
}
