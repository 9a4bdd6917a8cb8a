using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Sandbox;

/// <summary>Plays a clip where its object is when it hits something hard enough: a dropped crate, a crate the car rams.</summary>
public sealed class ImpactSound : Component, ICollisionHandler
{
    public AudioClip? clip;
    /// <summary>Slowest impact, in metres per second, that is heard.</summary>
    public float minSpeed = 2f;
    public float volume = 1f;
    /// <summary>Seconds before the object can be heard again, so a bounce or a slide is one sound.</summary>
    public float quietFor = 0.4f;

    private AudioSystem? _audio;
    private float _quietUntil;

    protected override void OnStart()
    {
        _audio = World.GetSystem<AudioSystem>();
        if (clip != null) _audio?.Prepare(clip);
    }

    public void OnCollision(Collision c)
    {
        if (Time.Time < _quietUntil || c.RelativeVelocity.Length() < minSpeed) return;
        _quietUntil = Time.Time + quietFor;
        _audio?.PlayClipAtPoint(clip, Transform.Position, volume);
    }
}
