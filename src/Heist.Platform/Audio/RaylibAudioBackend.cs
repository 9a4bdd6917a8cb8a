using Raylib_cs;

namespace Heist.Platform.Audio;

/// <summary>
/// Voices on the sound device. Short clips are decoded once and each voice is a light alias of the decoded
/// data; loops and long clips stream from their file, so a loop repeats without a gap and a long piece of
/// music costs little memory.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream from their file instead of being decoded whole.</summary>
    public const float StreamLongerThan = 8f;

    private struct Voice
    {
        public bool Open;
        public bool Streamed;
        // Paused by Hold: the device calls it not playing, the system still does.
        public bool Held;
        public Sound Sound;
        public Music Music;
    }

    private readonly Dictionary<string, Sound> _decoded = new(StringComparer.Ordinal);
    private Voice[] _voices = new Voice[32];
    private readonly Stack<int> _free = new();
    private int _count;
    private bool _disposed;

    private RaylibAudioBackend() { }

    public string Description => "the sound device";

    /// <summary>Opens the default sound device; null when there is none (no sound card, no sound server).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (new QuietStandardError()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        // A larger stream buffer rides out a slow frame (a scene being built) without a stutter in the music.
        Raylib.SetAudioStreamBufferSizeDefault(8192);
        return new RaylibAudioBackend();
    }

    public bool Prepare(string file, AudioFileInfo info)
    {
        if (info.Length > StreamLongerThan) return true;
        return Decoded(file) is not null;
    }

    private Sound? Decoded(string file)
    {
        if (_decoded.TryGetValue(file, out var sound)) return sound;
        sound = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(sound)) return null;
        _decoded[file] = sound;
        return sound;
    }

    public int Open(string file, AudioFileInfo info, bool loop)
    {
        var voice = new Voice { Open = true, Streamed = loop || info.Length > StreamLongerThan };
        if (voice.Streamed)
        {
            voice.Music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(voice.Music)) return -1;
            voice.Music.Looping = loop;
        }
        else
        {
            if (Decoded(file) is not Sound source) return -1;
            voice.Sound = Raylib.LoadSoundAlias(source);
        }
        int v;
        if (_free.Count > 0) v = _free.Pop();
        else
        {
            if (_count == _voices.Length) Array.Resize(ref _voices, _count * 2);
            v = _count++;
        }
        _voices[v] = voice;
        return v;
    }

    public void Close(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v = default;
        _free.Push(voice);
    }

    public void Play(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Held = false;
        if (v.Streamed)
        {
            // Stopping first rewinds the stream, so a play always starts at the beginning.
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
        }
        else Raylib.PlaySound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Held = false;
        if (v.Streamed) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int voice)
    {
        if (!Valid(voice)) return false;
        ref var v = ref _voices[voice];
        return v.Held || Sounding(v);
    }

    private static bool Sounding(in Voice v) => v.Streamed ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);

    public void Hold(bool held)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Open) continue;
            if (held && Sounding(v))
            {
                v.Held = true;
                if (v.Streamed) Raylib.PauseMusicStream(v.Music);
                else Raylib.PauseSound(v.Sound);
            }
            else if (!held && v.Held)
            {
                v.Held = false;
                if (v.Streamed) Raylib.ResumeMusicStream(v.Music);
                else Raylib.ResumeSound(v.Sound);
            }
        }
    }

    public void Set(int voice, float gain, float pan, float pitch)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        float devicePan = DevicePan(pan);
        if (v.Streamed)
        {
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPan(v.Music, devicePan);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPan(v.Sound, devicePan);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    // The device takes 0 to 1 with 0.5 in the middle, and its 1 is the left speaker.
    internal static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void Update(float realDeltaTime)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (v.Open && v.Streamed && Raylib.IsMusicStreamPlaying(v.Music)) Raylib.UpdateMusicStream(v.Music);
        }
    }

    private bool Valid(int voice) => !_disposed && voice >= 0 && voice < _count && _voices[voice].Open;

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = 0; i < _count; i++) Close(i);
        foreach (var sound in _decoded.Values) Raylib.UnloadSound(sound);
        _decoded.Clear();
        _disposed = true;
        Raylib.CloseAudioDevice();
    }
}
