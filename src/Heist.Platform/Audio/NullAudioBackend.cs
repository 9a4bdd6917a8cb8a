namespace Heist.Platform.Audio;

/// <summary>One thing the recording backend was asked to do.</summary>
public readonly record struct AudioCommand(AudioCommand.Kind What, int Voice, string File, float Gain, float Pan, float Pitch)
{
    public enum Kind { Play, Stop }

    public string ClipName => Path.GetFileNameWithoutExtension(File);
}

/// <summary>
/// The backend without a sound device: nothing is heard, but every voice keeps its state as if it sounded
/// (a clip ends after its length, a loop goes on), and plays and stops are recorded for tests.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public bool Open;
        public bool Loop;
        public bool Playing;
        public bool Held;
        public string File;
        public float Length;
        public float Elapsed;
        public float Gain, Pan, Pitch;
    }

    private Voice[] _voices = new Voice[16];
    private readonly Stack<int> _free = new();
    private int _count;
    private readonly List<AudioCommand> _commands = new();

    public string Description => "no sound device";

    /// <summary>Plays, and stops of sounding voices, in order (the latest few thousand), while <see cref="Recording"/> is on.</summary>
    public IReadOnlyList<AudioCommand> Commands => _commands;
    public bool Recording { get; set; } = true;

    public void ClearCommands() => _commands.Clear();

    public bool Prepare(string file, AudioFileInfo info) => true;

    public int Open(string file, AudioFileInfo info, bool loop)
    {
        int v;
        if (_free.Count > 0) v = _free.Pop();
        else
        {
            if (_count == _voices.Length) Array.Resize(ref _voices, _count * 2);
            v = _count++;
        }
        _voices[v] = new Voice { Open = true, Loop = loop, File = file, Length = info.Length, Gain = 1f, Pitch = 1f };
        return v;
    }

    public void Close(int voice)
    {
        if (!Valid(voice)) return;
        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Play(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Playing = true;
        v.Held = false;
        v.Elapsed = 0f;
        Record(AudioCommand.Kind.Play, voice, v);
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        if (!v.Playing) return;
        v.Playing = false;
        v.Held = false;
        Record(AudioCommand.Kind.Stop, voice, v);
    }

    public bool IsPlaying(int voice) => Valid(voice) && _voices[voice].Playing;

    public void Set(int voice, float gain, float pan, float pitch)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Gain = gain;
        v.Pan = pan;
        v.Pitch = pitch;
    }

    public void Hold(bool held)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (v.Open && v.Playing) v.Held = held;
        }
    }

    /// <summary>Whether a voice is held where it is.</summary>
    public bool IsHeld(int voice) => Valid(voice) && _voices[voice].Held;

    public void Update(float realDeltaTime)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Open || !v.Playing || v.Held) continue;
            v.Elapsed += realDeltaTime * v.Pitch;
            if (v.Loop)
            {
                if (v.Length > 0f) v.Elapsed %= v.Length;
            }
            else if (v.Elapsed >= v.Length) v.Playing = false;
        }
    }

    /// <summary>How far into its clip a voice is, in seconds.</summary>
    public float PositionOf(int voice) => Valid(voice) ? _voices[voice].Elapsed : 0f;

    /// <summary>The gain, pan and pitch last set on a voice.</summary>
    public (float Gain, float Pan, float Pitch) SettingsOf(int voice) =>
        Valid(voice) ? (_voices[voice].Gain, _voices[voice].Pan, _voices[voice].Pitch) : default;

    /// <summary>Voices now sounding.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_voices[i].Open && _voices[i].Playing) n++;
            return n;
        }
    }

    public int OpenCount => _count - _free.Count;

    private bool Valid(int voice) => voice >= 0 && voice < _count && _voices[voice].Open;

    // A long headless run keeps the most recent commands only.
    private const int MaxCommands = 4096;

    private void Record(AudioCommand.Kind kind, int voice, in Voice v)
    {
        if (!Recording) return;
        if (_commands.Count >= MaxCommands) _commands.RemoveRange(0, MaxCommands / 2);
        _commands.Add(new AudioCommand(kind, voice, v.File, v.Gain, v.Pan, v.Pitch));
    }

    public void Dispose() { }
}
