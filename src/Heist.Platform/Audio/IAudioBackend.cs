namespace Heist.Platform.Audio;

/// <summary>
/// Where voices really sound: the sound device, or a recorder when there is none. A voice is one playable
/// instance of a clip, addressed by a small number; the audio system owns every voice it opens.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A few words for the log ("the sound device", "no sound").</summary>
    string Description { get; }

    /// <summary>Readies a clip's data ahead of its first play, so that playing it costs no disk work; false when it cannot be used.</summary>
    bool Prepare(string file, AudioFileInfo info);

    /// <summary>Opens a voice for a prepared clip; a looping voice repeats without a gap. -1 when it cannot be opened.</summary>
    int Open(string file, AudioFileInfo info, bool loop);

    void Close(int voice);

    /// <summary>Starts the voice from the beginning, whether or not it is sounding.</summary>
    void Play(int voice);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Gain (0 to 1), stereo pan (-1 left to 1 right) and pitch (1 is unchanged).</summary>
    void Set(int voice, float gain, float pan, float pitch);

    /// <summary>
    /// Holds every voice that is sounding where it is (true), or lets the held ones go on (false). A held voice
    /// still counts as playing; one started or stopped meanwhile is no longer held.
    /// </summary>
    void Hold(bool held);

    /// <summary>Once a frame, with the real time that passed: streams are fed, finished voices noticed.</summary>
    void Update(float realDeltaTime);
}
