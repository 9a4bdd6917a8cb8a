using Heist.Platform.Core;

namespace Heist.Platform.Audio;

/// <summary>
/// One voice on a scene object: a clip played through a mixer group at a volume and pitch, once or in a
/// loop. A voice never overlaps itself: playing it while it sounds starts it again from the beginning.
/// Switching the source off or destroying it silences it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public AudioMixerGroup mixer;
    public bool loop;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>1 plays the clip as it is; 0.5 an octave lower and at half speed.</summary>
    public float pitch = 1f;
    /// <summary>0 is heard the same everywhere (music, voices); 1 is placed at this object in the world.</summary>
    public float spatialBlend;
    public float minDistance = AudioSystem.DefaultMinDistance;
    public float maxDistance = AudioSystem.DefaultMaxDistance;
    public bool playOnStart;

    /// <summary>The backend's voice: opened on first play for the clip and loop flag of that moment, kept while they stay; -1 before.</summary>
    public int Voice { get; internal set; } = -1;
    internal AudioClip? VoiceClip;
    internal bool VoiceLoop;
    internal bool Listed;

    private AudioSystem? _system;

    private AudioSystem? System => _system ??= World.GetSystem<AudioSystem>();

    protected override void OnStart()
    {
        // Reading the file now keeps disk work out of the first play.
        if (clip != null) System?.Prepare(clip);
        if (playOnStart) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => System?.Release(this);

    public bool IsPlaying => System?.IsPlaying(this) ?? false;

    /// <summary>Plays the clip from its beginning; nothing happens without a clip or while the source is off.</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System?.Play(this);
    }

    public void Stop() => System?.Stop(this);
}
