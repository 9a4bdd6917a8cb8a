using Heist.Platform.Audio;
using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// One named entry of the sound catalogue, authored with the scene. It gets exactly one voice when the sound
/// player builds its voices, so playing it while it sounds starts it over and it never overlaps itself.
/// Volume and pitch apply at every play; clip, mixer group and loop only when the voice is set up.
/// </summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public AudioMixerGroup mixer;
    [ValueRange(Min = 0, Max = 1)] public float volume = 0.7f;
    [ValueRange(Above = 0)] public float pitch = 1f;
    public bool loop;
    [Hidden] public AudioSource? source;

    public void SetSource(AudioSource _source)
    {
        source = _source;
        source.clip = clip;
        source.mixer = mixer;
        source.loop = loop;
    }

    public void Play()
    {
        if (source == null) return;
        source.volume = volume;
        source.pitch = pitch;
        source.Play();
    }

    public void Stop() => source?.Stop();
}
