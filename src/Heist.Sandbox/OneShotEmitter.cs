using Heist.Platform.Audio;
using Heist.Platform.Core;

namespace Heist.Sandbox;

/// <summary>Plays a clip once at its object's position every few seconds: a way to hear distance and panning.</summary>
public sealed class OneShotEmitter : Component
{
    public AudioClip? clip;
    public float every = 2f;
    public float volume = 1f;

    private AudioSystem? _audio;

    protected override void OnStart()
    {
        _audio = World.GetSystem<AudioSystem>();
        InvokeRepeating(nameof(Emit), every, every);
    }

    public void Emit() => _audio?.PlayClipAtPoint(clip, Transform.Position, volume);
}
