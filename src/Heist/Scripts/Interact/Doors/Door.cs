using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// A door that swings open and shut through its clips, away from the side it is used from. It is shut while it is
/// key-locked (<see cref="locked"/>, opened by holding the item <see cref="keyID"/>) or while locks or boards
/// still hold it (<see cref="locksCount"/>); a shut door only rattles.
/// </summary>
public sealed class Door : Component
{
    public Animation? animationDoor;
    /// <summary>Clip: opening when used from side A (open type 1).</summary>
    public string openNameA = "";
    /// <summary>Clip: opening when used from side B (open type 2).</summary>
    public string openNameB = "";
    /// <summary>Clip: closing a door opened with <see cref="openNameA"/>.</summary>
    public string closeNameA = "";
    /// <summary>Clip: closing a door opened with <see cref="openNameB"/>.</summary>
    public string closeNameB = "";
    /// <summary>Clip: the rattle of a door that cannot be opened.</summary>
    public string tryOpenName = "";
    public bool locked;
    public AudioClip? openSound;
    public AudioClip? closeSound;
    public AudioClip? tryOpenSound;
    public AudioClip? unlockSound;
    public int keyID;
    /// <summary>0 closed, 1 open through the side A clips, 2 open through the side B clips.</summary>
    [Hidden] public int state;
    /// <summary>Locks or boards still holding the door shut.</summary>
    public int locksCount;

    private AudioSystem? _audio;

    /// <summary>Shut for interaction: key-locked, or held by locks.</summary>
    public bool IsShut => locked || locksCount != 0;

    protected override void OnCreated()
    {
        state = 0;
        _audio = World.GetSystem<AudioSystem>();
    }

    /// <summary>A use of one of the door's sides: rattle, open away from that side, or close the way it opened.</summary>
    public void InteractDoor(int sideID)
    {
        if (animationDoor != null && animationDoor.IsPlaying) return;
        if (IsShut)
        {
            PlayHere(tryOpenSound);
            animationDoor?.Play(tryOpenName);
            return;
        }
        if (state == 0)
        {
            PlayHere(openSound);
            if (sideID == 0)
            {
                animationDoor?.Play(openNameA);
                state = 1;
            }
            else
            {
                animationDoor?.Play(openNameB);
                state = 2;
            }
            return;
        }
        PlayHere(closeSound);
        animationDoor?.Play(state == 1 ? closeNameA : closeNameB);
        state = 0;
    }

    /// <summary>The key turns: no longer key-locked, still closed.</summary>
    public void UnlockDoor()
    {
        PlayHere(unlockSound);
        locked = false;
    }

    /// <summary>Once no lock holds the door any more, its body (if it has one) is let go.</summary>
    public void UpdateState()
    {
        if (locksCount > 0) return;
        GetComponent<Rigidbody>()?.SetKinematic(false);
    }

    /// <summary>Shows a restored state without sounds: the open pose, and the body let go when no lock holds it.</summary>
    public void LoadState()
    {
        if (animationDoor != null)
        {
            if (state == 1) animationDoor.Play(openNameA);
            if (state == 2) animationDoor.Play(openNameB);
        }
        UpdateState();
    }

    private void PlayHere(AudioClip? clip) => _audio?.PlayClipAtPoint(clip, Transform.Position);
}
