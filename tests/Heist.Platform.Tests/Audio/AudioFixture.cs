/*
 * Builds a headless world whose audio system loads clips from a fresh temporary folder, for the
 * audio tests to share. Clip writes a silent WAV there and returns a clip that names it by
 * relative path, and Source puts that clip on a new object. A test then advances Game and reads
 * the outcome from Audio and Backend. Dispose ends the game before it deletes the folder.
 */
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Audio;

/// <summary>A headless world with its audio system reading clips from a temporary folder of small WAV files.</summary>
public sealed class AudioFixture : IDisposable
{
    public AudioFixture(DataFolder? data = null)
    {
        Folder = Directory.CreateTempSubdirectory("heist-audio-").FullName;
        Game = HeadlessGame.Create(seed: 1, data: data, registry: TestWorld.Registry());
        Audio = World.GetSystem<AudioSystem>()!;
        Audio.AssetsRoot = Folder;
    }

    public string Folder { get; }
    public HeadlessGame Game { get; }
    public World World => Game.World;
    public AudioSystem Audio { get; }
    public NullAudioBackend Backend => (NullAudioBackend)Audio.Backend;

    /// <summary>A clip of silence of the given length, as a 16-bit mono WAV file.</summary>
    public AudioClip Clip(string name, float seconds)
    {
        WriteWav(Path.Combine(Folder, name + ".wav"), seconds);
        return new AudioClip { path = name + ".wav" };
    }

    public static void WriteWav(string file, float seconds, int rate = 8000)
    {
        // Cut to whole samples: 0.5 s at 8000 Hz gives 4000 samples, so 8000 bytes of data.
        int samples = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(file));
        // The RIFF size counts the bytes after its own field: 36 of header plus the data, 8036 for
        // 4000 samples.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
    }

    public AudioSource Source(AudioClip clip, string name = "Speaker")
    {
        var source = World.CreateObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
