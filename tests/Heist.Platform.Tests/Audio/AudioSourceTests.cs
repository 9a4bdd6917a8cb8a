/*
 * Checks how an AudioSource starts, ends, mixes and releases its voice, by reading the headless
 * backend's recorded commands and voice settings. Each test builds its own AudioFixture, plays a
 * silent clip and advances the game, so positions and endings follow simulated time and need no
 * sound device.
 */
using Heist.Platform.Audio;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Playing_a_sounding_source_restarts_it_and_stop_silences_it_on_the_recording_backend()
    {
        using var f = new AudioFixture();
        var source = f.Source(f.Clip("Music", 3f));
        source.Play();
        f.Game.RunSeconds(1f);
        Assert.True(source.IsPlaying);
        // The range leaves room for the run being made of whole frames, which need not add up to
        // exactly 1 s.
        Assert.InRange(f.Backend.PositionOf(source.Voice), 0.9f, 1.1f);

        source.Play();
        Assert.Equal(0f, f.Backend.PositionOf(source.Voice));
        Assert.Equal(1, f.Backend.PlayingCount); // one voice: the sound never overlaps itself

        source.Stop();
        source.Stop(); // stopping a silent voice does nothing
        Assert.False(source.IsPlaying);
        // The restart is recorded as a second Play with no Stop between, and the second Stop call
        // adds no command.
        Assert.Equal(new[] { AudioCommand.Kind.Play, AudioCommand.Kind.Play, AudioCommand.Kind.Stop }, f.Backend.Commands.Select(c => c.What));
        Assert.All(f.Backend.Commands, c => Assert.Equal("Music", c.ClipName));
    }

    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]  // a half-second clip has ended
    [InlineData(true, 2.6f, true)]    // a loop goes on
    public void A_clip_ends_after_its_length_unless_it_loops(bool loop, float after, bool playing)
    {
        using var f = new AudioFixture();
        var source = f.Source(f.Clip("Blip", 0.5f));
        source.loop = loop;
        source.Play();
        // The clip lasts 0.5 s: 0.4 s falls inside it and 0.6 s past it, while 2.6 s is into the
        // sixth round of a loop.
        f.Game.RunSeconds(after);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(playing ? 1 : 0, f.Audio.PlayingCount);
    }

    [Fact]
    public void Volume_is_the_sources_times_its_groups_times_the_master_from_the_settings_file()
    {
        var dir = Directory.CreateTempSubdirectory("heist-audio-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"),
                """{"audio": {"masterVolume": 0.5, "musicVolume": 0.4, "effectsVolume": 1.5, "voiceVolume": 1}}""");
            using var f = new AudioFixture(new DataFolder(dir));
            // Only effectsVolume lies outside 0 to 1, so the settings give one such error line and
            // the other volumes are used as written.
            Assert.Single(f.Game.Log.ErrorLines, l => l.Contains("effectsVolume") && l.Contains("from 0 to 1"));

            var music = f.Source(f.Clip("Music", 2f));
            music.mixer = AudioMixerGroup.Music;
            music.volume = 0.5f;
            music.pitch = 0f; // would stall the voice: the lowest pitch is used
            music.Play();
            var (gain, pan, pitch) = f.Backend.SettingsOf(music.Voice);
            // Source 0.5, music group 0.4 and master 0.5 multiply to 0.1.
            Assert.Equal(0.5f * 0.4f * 0.5f, gain, 4);
            Assert.Equal(0f, pan);
            Assert.Equal(0.05f, pitch, 4);

            var effect = f.Source(f.Clip("Hit", 2f));
            effect.mixer = AudioMixerGroup.Effects;
            effect.Play();
            Assert.Equal(1f * 1f * 0.5f, f.Backend.SettingsOf(effect.Voice).Gain, 4); // 1.5 was held to 1

            f.Audio.SetGroupVolume(AudioMixerGroup.Music, 1f); // applies to a voice already sounding
            // The same source is now 0.5 * 1 * 0.5, without another Play.
            Assert.Equal(0.25f, f.Backend.SettingsOf(music.Voice).Gain, 4);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Switching_a_source_off_stops_it_and_destroying_it_lets_its_voice_go()
    {
        using var f = new AudioFixture();
        var source = f.Source(f.Clip("Hum", 5f));
        source.Play();
        // Deactivating the object is enough to stop the sound; no call to Stop is needed.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play(); // an inactive source does not play
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.Play();
        Assert.Equal(1, f.Backend.OpenCount);
        source.SceneObject.Destroy();
        // Destroy only marks the object until the end of the frame, so the voice is counted as
        // gone only after a step.
        f.Game.Step();
        Assert.Equal(0, f.Backend.OpenCount);
        Assert.Equal(0, f.Audio.PlayingCount);
    }
}
