using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist;

/// <summary>
/// A bed or a chest to hide in. Hiding puts the player at the pose inside and plays the place's own clip (a lid,
/// a blanket) and its sound; leaving puts the player at the pose outside with the matching clip and sound. Both
/// are one-shot moves reached through bound event lists; the place keeps no hidden state of its own.
/// </summary>
public sealed class HidePlace : Component
{
    public enum HidePlaceType { bed = 0, chest = 1 }

    public HidePlaceType hidePlaceType;
    public Transform? enterPlace;
    public Transform? outPlace;
    // How an enemy would pull the player out and how the camera is held meanwhile; authored, not yet used.
    public Transform? enemyPosition;
    public int enemyAnimationState;
    public string cameraAnimationName = "";
    public Vector2 clampCameraX;
    public Vector2 clampCameraY;
    public AudioClip? hideSound;
    public AudioClip? unhideSound;
    public Animation? hidePlaceAnimation;
    public string hidePlaceHideAnimationName = "";
    public string hidePlaceUnhideAnimationName = "";
    [Hidden] public SceneObject? player;

    private AudioSystem? _audio;

    protected override void OnCreated()
    {
        player = World.FindWithTag("Player");
        _audio = World.GetSystem<AudioSystem>();
    }

    public void Interact() => MovePlayer(enterPlace, hidePlaceHideAnimationName, hideSound);

    public void ExitHidePlace() => MovePlayer(outPlace, hidePlaceUnhideAnimationName, unhideSound);

    private void MovePlayer(Transform? pose, string clip, AudioClip? sound)
    {
        if (player == null) return;
        player.Transform.Position = pose!.Position;
        player.Transform.Rotation = pose.Rotation;
        hidePlaceAnimation?.Play(clip);
        if (sound != null) _audio?.PlayClipAtPoint(sound, Transform.Position);
    }
}
