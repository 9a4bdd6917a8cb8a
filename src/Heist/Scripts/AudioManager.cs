using Heist.Platform.Audio;
using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// The sound player: plays and stops the catalogue's sounds by name for the whole game. The first player
/// created is the live one for the rest of the run and survives every scene load; a copy that a later scene
/// brings removes itself with its catalogue. Each entry of the catalogue and of the sit and boost pools gets a
/// child object with one voice when the live player's scene starts.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public Sound[] sounds = Array.Empty<Sound>();
    [Authored] private Sound[] _randomSoundsOnSit = Array.Empty<Sound>();
    [Authored] private Sound[] _randomSoundsOnBoost = Array.Empty<Sound>();
    public bool onetime;

    private bool _voicesBuilt;

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
            SceneObject.SurviveSceneLoads();
        }
        else if (instance != this) SceneObject.Destroy();
    }

    protected override void OnStart() => BuildVoices();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the first catalogue entry of that name (names are case-sensitive); an unknown name does nothing.</summary>
    public void PlaySound(string _name)
    {
        if (Forwarded(out var live)) { live?.PlaySound(_name); return; }
        Find(_name)?.Play();
    }

    /// <summary>Stops the first catalogue entry of that name; an unknown name or a silent sound does nothing.</summary>
    public void StopSound(string _name)
    {
        if (Forwarded(out var live)) { live?.StopSound(_name); return; }
        Find(_name)?.Stop();
    }

    public void PlayRandomSoundForSit()
    {
        if (Forwarded(out var live)) { live?.PlayRandomSoundForSit(); return; }
        BuildVoices();
        if (_randomSoundsOnSit.Length == 0) return;
        _randomSoundsOnSit[World.Random.Range(0, _randomSoundsOnSit.Length)].Play();
    }

    /// <summary>Plays one boost sound at most every 0.5 s of game time; requests inside that time are dropped.</summary>
    public void PlayRandomSoundForBoost()
    {
        if (Forwarded(out var live)) { live?.PlayRandomSoundForBoost(); return; }
        if (onetime) return;
        onetime = true;
        BuildVoices();
        if (_randomSoundsOnBoost.Length > 0) _randomSoundsOnBoost[World.Random.Range(0, _randomSoundsOnBoost.Length)].Play();
        StartSequence(LateCO());
    }

    public IEnumerator<Wait> LateCO()
    {
        yield return Wait.ForSeconds(0.5f);
        onetime = false;
    }

    private Sound? Find(string _name)
    {
        // A request that arrives before this player's scene has started would otherwise find no voices and be
        // lost (a component that asks for a sound in its own creation): the voices are built at once instead.
        BuildVoices();
        for (int i = 0; i < sounds.Length; i++)
            if (string.Equals(sounds[i].name, _name, StringComparison.Ordinal)) return sounds[i];
        return null;
    }

    // A copy that removed itself may still be named by an event list of its scene: it hands requests to the live player.
    private bool Forwarded(out AudioManager? live)
    {
        live = instance;
        return live != this;
    }

    private void BuildVoices()
    {
        if (_voicesBuilt || instance != this) return;
        _voicesBuilt = true;
        Build(sounds, "Sound_");
        Build(_randomSoundsOnSit, "Sound1_");
        Build(_randomSoundsOnBoost, "Sound2_");
    }

    private void Build(Sound[] entries, string prefix)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var voice = World.CreateObject(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + entries[i].name, Transform);
            entries[i].SetSource(voice.AddComponent<AudioSource>());
        }
    }
}
