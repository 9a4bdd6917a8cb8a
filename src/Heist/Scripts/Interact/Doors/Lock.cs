using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// A lock or a board holding a door shut, opened by holding the item it needs (a key, or a tool such as a
/// hammer). Its object carries a rigid body, kinematic while the lock holds; opened, the lock falls away under
/// physics, plays its own clip and lowers its door's lock count.
/// </summary>
public sealed class Lock : Component
{
    public Door? door;
    public int needItem;
    /// <summary>The held item is used up on opening (true for keys, false for tools).</summary>
    public bool removeAfterOpen;
    public bool isOpen;
    public Animation? lockAnimation;
    public string unlockAnim = "";
    /// <summary>Authoring settings kept with the lock; nothing reads them.</summary>
    public bool playItemAnim;
    public string itemAnimation = "";
    public AudioClip? unlockSound;

    private AudioSystem? _audio;

    protected override void OnCreated()
    {
        _audio = World.GetSystem<AudioSystem>();
        lockAnimation = GetComponent<Animation>() ?? lockAnimation;
    }

    public void UnlockLock()
    {
        if (door != null)
        {
            door.locksCount--;
            door.UpdateState();
        }
        isOpen = true;
        _audio?.PlayClipAtPoint(unlockSound, Transform.Position);
        UnlockEvent();
    }

    /// <summary>The lock lets go: its body falls free, its clip plays, and it is nothing to use any more.</summary>
    public void UnlockEvent()
    {
        // Fallen away, it is only a board or a padlock on the floor: the probe no longer offers it.
        SceneObject.Tag = SceneObject.Untagged;
        GetComponent<Rigidbody>()?.SetKinematic(false);
        lockAnimation?.Play(unlockAnim);
    }

    /// <summary>Shows a restored open lock (fallen, clip played) without sound or a change to the door's count.</summary>
    public void LoadState()
    {
        if (isOpen) UnlockEvent();
    }
}
