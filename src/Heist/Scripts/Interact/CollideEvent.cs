using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>Plays its sound where its object is each time the object hits something faster than 2 m/s.</summary>
public sealed class CollideEvent : Component, ICollisionHandler
{
    public AudioClip? collideSound;

    private const float HardImpact = 2f;
    private AudioSystem? _audio;

    protected override void OnCreated() => _audio = World.GetSystem<AudioSystem>();

    public void OnCollision(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > HardImpact && collideSound != null)
            _audio?.PlayClipAtPoint(collideSound, Transform.Position);
    }
}
