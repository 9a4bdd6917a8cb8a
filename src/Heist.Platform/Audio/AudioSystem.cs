using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Audio;

/// <summary>
/// The sound of the world: reads clips, opens voices on the backend, applies the mixer groups' volumes from the
/// "audio" settings, places sounds in the world relative to the listener, and plays one-shot clips at a
/// position (<see cref="PlayClipAtPoint"/>). Runs at the end of each frame: streams are fed, positioned voices
/// follow the listener, finished one-shots are let go; while the world is held (a full-screen ad covers it) its
/// voices are held where they are.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public const float DefaultMinDistance = 3f;
    public const float DefaultMaxDistance = 40f;
    // How far to the side a sound can be panned: fully to one speaker sounds odd in headphones.
    private const float PanWidth = 0.7f;
    private const int MaxOneShots = 32;

    private struct OneShot
    {
        public int Voice;
        public Vector3 Position;
        public float Volume;
        public AudioMixerGroup Group;
        public float MinDistance, MaxDistance;
    }

    private readonly World _world;
    private readonly DebugLog _log;
    private readonly Dictionary<string, LoadedClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _playing = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    private int _oneShotCount;
    private readonly float[] _groupVolume = new float[4];
    private float _master;
    private bool _held;
    private readonly AudioSettings _settings;

    public AudioSystem(World world, IAudioBackend backend)
    {
        _world = world;
        _log = world.Log;
        Backend = backend;
        _settings = world.Settings.Section<AudioSettings>(SectionName);
        _groupVolume[(int)AudioMixerGroup.None] = 1f;
        ReadVolumes();
        // The options screen's sliders act at once, on what is playing too.
        world.Settings.Changed += section =>
        {
            if (section != SectionName) return;
            ReadVolumes();
            Refresh();
        };
    }

    public const string SectionName = "audio";

    private void ReadVolumes()
    {
        _master = Volume(_settings.masterVolume, "masterVolume");
        _groupVolume[(int)AudioMixerGroup.Music] = Volume(_settings.musicVolume, "musicVolume");
        _groupVolume[(int)AudioMixerGroup.Effects] = Volume(_settings.effectsVolume, "effectsVolume");
        _groupVolume[(int)AudioMixerGroup.Voice] = Volume(_settings.voiceVolume, "voiceVolume");
    }

    /// <summary>
    /// The audio system on a sound device, falling back to silence (and saying so in one line) when no device
    /// opens.
    /// </summary>
    public static AudioSystem Open(World world, Func<IAudioBackend?> openDevice)
    {
        IAudioBackend? device = null;
        try { device = openDevice(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { }
        if (device == null)
        {
            world.Log.Info("No sound device could be opened; the game runs on without sound.");
            // Nobody reads what a silent window would have played: no record is kept.
            return new AudioSystem(world, new NullAudioBackend { Recording = false });
        }
        return new AudioSystem(world, device);
    }

    public int Order => 900;
    public IAudioBackend Backend { get; }
    public bool IsSilent => Backend is NullAudioBackend;
    /// <summary>The folder clip paths are relative to; by default the Assets folder of the scene files.</summary>
    public string? AssetsRoot { get; set; }

    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    public float GroupVolume(AudioMixerGroup group) => _groupVolume[(int)group];

    public void SetGroupVolume(AudioMixerGroup group, float volume)
    {
        if (group == AudioMixerGroup.None) return;
        _groupVolume[(int)group] = Math.Clamp(volume, 0f, 1f);
        Refresh();
    }

    private float Volume(float value, string name)
    {
        if (value is >= 0f and <= 1f) return value;
        float fixedValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        _log.Error($"The audio setting {name} must be from 0 to 1, not {value}; {fixedValue} is used.");
        return fixedValue;
    }

    // ---- Clips -------------------------------------------------------------------------------------------------

    /// <summary>Reads a clip's file ahead of its first play. False when it cannot sound (said once, in an error line).</summary>
    public bool Prepare(AudioClip clip) => Load(clip).Usable;

    private LoadedClip Load(AudioClip clip)
    {
        if (clip.Loaded != null) return clip.Loaded;
        var root = AssetsRoot ?? (_world.Scenes.Source as SceneFileSource)?.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        var file = Path.GetFullPath(Path.Combine(root, clip.path));
        if (!_clips.TryGetValue(file, out var loaded))
        {
            bool ok = AudioFileInfo.TryRead(file, out var info, out var error);
            if (ok && !Backend.Prepare(file, info))
            {
                ok = false;
                error = "the sound could not be decoded";
            }
            if (!ok) _log.Error($"The sound {clip.AssetName} (Assets/{clip.path}) cannot be played: {error}.");
            loaded = new LoadedClip(file, info, ok);
            _clips[file] = loaded;
        }
        clip.Loaded = loaded;
        return loaded;
    }

    // ---- Sources -----------------------------------------------------------------------------------------------

    internal void Play(AudioSource source)
    {
        var clip = source.clip!;
        if (source.Voice >= 0 && (source.VoiceClip != clip || source.VoiceLoop != source.loop)) CloseVoice(source);
        if (source.Voice < 0)
        {
            var loaded = Load(clip);
            if (!loaded.Usable) return;
            source.Voice = Backend.Open(loaded.File, loaded.Info, source.loop);
            if (source.Voice < 0) return;
            source.VoiceClip = clip;
            source.VoiceLoop = source.loop;
        }
        Apply(source);
        Backend.Play(source.Voice);
        if (!source.Listed)
        {
            source.Listed = true;
            _playing.Add(source);
        }
    }

    internal void Stop(AudioSource source)
    {
        if (source.Voice >= 0) Backend.Stop(source.Voice);
    }

    internal bool IsPlaying(AudioSource source) => source.Voice >= 0 && Backend.IsPlaying(source.Voice);

    internal void Release(AudioSource source)
    {
        if (source.Voice >= 0) CloseVoice(source);
        if (source.Listed)
        {
            source.Listed = false;
            _playing.Remove(source);
        }
    }

    private void CloseVoice(AudioSource source)
    {
        Backend.Close(source.Voice);
        source.Voice = -1;
        source.VoiceClip = null;
    }

    private void Apply(AudioSource source)
    {
        float gain = Math.Clamp(source.volume, 0f, 1f) * _groupVolume[(int)source.mixer] * _master;
        float pan = 0f;
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        if (blend > 0f)
        {
            var (spatialGain, spatialPan) = Place(source.Transform.Position, source.minDistance, source.maxDistance);
            gain *= 1f - blend + blend * spatialGain;
            pan = blend * spatialPan;
        }
        Backend.Set(source.Voice, gain, pan, Pitch(source.pitch));
    }

    // A pitch of 0 would stall the voice; very high pitches only make noise.
    private static float Pitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 4f);

    // ---- One-shots ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Plays a clip once at a place in the world, through the Effects group unless told otherwise, quieter with
    /// its distance from the listener. Fire and forget: overlapping plays of one clip are allowed, and when
    /// too many sound at once the oldest gives way. A missing clip plays nothing.
    /// </summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f,
        AudioMixerGroup group = AudioMixerGroup.Effects, float minDistance = DefaultMinDistance, float maxDistance = DefaultMaxDistance)
    {
        if (clip == null) return;
        var loaded = Load(clip);
        if (!loaded.Usable) return;
        if (_oneShotCount == MaxOneShots) EndOneShot(0);
        int voice = Backend.Open(loaded.File, loaded.Info, false);
        if (voice < 0) return;
        ref var shot = ref _oneShots[_oneShotCount++];
        shot = new OneShot
        {
            Voice = voice, Position = position, Volume = Math.Clamp(volume, 0f, 1f), Group = group,
            MinDistance = minDistance, MaxDistance = maxDistance,
        };
        ApplyOneShot(shot);
        Backend.Play(voice);
    }

    public int OneShotCount => _oneShotCount;

    private void ApplyOneShot(in OneShot shot)
    {
        var (gain, pan) = Place(shot.Position, shot.MinDistance, shot.MaxDistance);
        Backend.Set(shot.Voice, shot.Volume * _groupVolume[(int)shot.Group] * _master * gain, pan, 1f);
    }

    private void EndOneShot(int index)
    {
        Backend.Close(_oneShots[index].Voice);
        _oneShotCount--;
        for (int i = index; i < _oneShotCount; i++) _oneShots[i] = _oneShots[i + 1];
    }

    // ---- Listening ---------------------------------------------------------------------------------------------

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The listener sounds are heard from: the one switched on last.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Gain for the distance and pan (-1 left to 1 right) for the side of a point, as the listener hears it.</summary>
    public (float Gain, float Pan) Place(Vector3 position, float minDistance, float maxDistance)
    {
        var listener = Listener;
        if (listener == null) return (1f, 0f);
        var ears = listener.Transform;
        var offset = position - ears.Position;
        float distance = offset.Length();
        float gain = Attenuation.Gain(distance, minDistance, maxDistance);
        float pan = distance > 1e-4f ? Vector3.Dot(offset / distance, ears.Right) * PanWidth : 0f;
        return (gain, pan);
    }

    // ---- The frame ---------------------------------------------------------------------------------------------

    public void OnFrameEnd()
    {
        // Beneath a full-screen ad the world is silent where it stands, and sounds on from there once it goes.
        if (_world.Time.Held != _held) Backend.Hold(_held = _world.Time.Held);
        Backend.Update(_world.Time.UnscaledDeltaTime);
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            if (source.Voice < 0 || !Backend.IsPlaying(source.Voice))
            {
                source.Listed = false;
                _playing.RemoveAt(i);
            }
            else if (source.spatialBlend > 0f) Apply(source);
        }
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            if (!Backend.IsPlaying(_oneShots[i].Voice)) EndOneShot(i);
            else ApplyOneShot(_oneShots[i]);
        }
    }

    /// <summary>Sources now sounding.</summary>
    public int PlayingCount => _playing.Count;

    private void Refresh()
    {
        for (int i = 0; i < _playing.Count; i++) if (_playing[i].Voice >= 0) Apply(_playing[i]);
        for (int i = 0; i < _oneShotCount; i++) ApplyOneShot(_oneShots[i]);
    }

    public void Dispose()
    {
        while (_oneShotCount > 0) EndOneShot(_oneShotCount - 1);
        Backend.Dispose();
    }
}
