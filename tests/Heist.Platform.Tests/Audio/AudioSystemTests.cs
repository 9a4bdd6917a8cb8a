/*
 * Checks what the audio system does beyond a single source: one-shots placed in the world, clips
 * that are missing or unreadable, a host with no sound device, and the lengths read from file
 * headers. The playing tests use AudioFixture and look at the commands its backend recorded. The
 * device test opens further audio systems on a plain test world and counts log lines instead.
 */
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void A_one_shot_is_quieter_with_distance_and_panned_to_its_side_then_let_go_when_it_ends()
    {
        using var f = new AudioFixture();
        var ears = f.World.CreateObject("Camera");
        ears.AddComponent<AudioListener>();
        var clip = f.Clip("Door", 0.5f);

        (float Gain, float Pan) Heard(Vector3 at)
        {
            // Clearing first leaves this play's command alone in the list for Single; the earlier
            // one-shots go on sounding.
            f.Backend.ClearCommands();
            f.Audio.PlayClipAtPoint(clip, at, 0.8f);
            var play = Assert.Single(f.Backend.Commands);
            return (play.Gain, play.Pan);
        }

        // The listener stands at the origin, so each point's length is its distance: 2 m here
        // keeps the whole 0.8.
        Assert.Equal(0.8f, Heard(new Vector3(0, 0, 2)).Gain, 4);           // inside the full-volume distance
        Assert.Equal(0.8f * 0.5f, Heard(new Vector3(0, 0, 6)).Gain, 4);    // 3 m / 6 m
        Assert.Equal(0f, Heard(new Vector3(0, 0, 50)).Gain);               // beyond the farthest distance
        Assert.True(Heard(new Vector3(5, 0, 0)).Pan > 0.5f);               // +X is the listener's right
        Assert.True(Heard(new Vector3(-5, 0, 0)).Pan < -0.5f);

        ears.Transform.EulerAngles = new Vector3(0, 90, 0);                  // turned right: +X is ahead now
        Assert.Equal(0f, Heard(new Vector3(5, 0, 0)).Pan, 3);
        // The six calls to Heard ran with no frame between them, so none has ended, and the silent
        // one at 50 m is counted too.
        Assert.Equal(6, f.Audio.OneShotCount);                               // overlapping plays of one clip are allowed

        // 0.6 s outlasts the 0.5 s clip, so the one-shots end and their voices close.
        f.Game.RunSeconds(0.6f);
        Assert.Equal(0, f.Audio.OneShotCount);
        Assert.Equal(0, f.Backend.OpenCount);
    }

    [Fact]
    public void Without_a_listener_a_one_shot_plays_at_full_volume_and_a_missing_clip_plays_nothing()
    {
        using var f = new AudioFixture();
        f.Audio.PlayClipAtPoint(f.Clip("Far", 1f), new Vector3(0, 0, 100));
        f.Audio.PlayClipAtPoint(null, Vector3.Zero);
        // Two calls but one command: the null clip is passed over without an exception.
        var play = Assert.Single(f.Backend.Commands);
        Assert.Equal(1f, play.Gain);
        Assert.Equal(0f, play.Pan);
    }

    [Fact]
    public void A_clip_whose_file_cannot_be_read_says_so_once_and_stays_silent()
    {
        using var f = new AudioFixture();
        File.WriteAllText(Path.Combine(f.Folder, "Broken.ogg"), "not sound at all");
        var broken = new AudioClip { AssetName = "broken", path = "Broken.ogg" };
        var source = f.Source(broken);
        source.Play();
        source.Play();
        f.Audio.PlayClipAtPoint(broken, Vector3.Zero);
        // Three attempts, two from the source and one as a one-shot, share a single error line,
        // which names both the asset and its path.
        Assert.Single(f.Game.Log.ErrorLines, l => l.Contains("broken") && l.Contains("Assets/Broken.ogg"));
        Assert.Empty(f.Backend.Commands);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void With_no_sound_device_the_window_runs_silent_and_says_so_in_one_line()
    {
        using var game = TestWorld.Create();
        // Drops the lines written while the world was created, so that the counts below cover only
        // the calls to Open.
        game.Log.ClearCaptured();
        // An opener that returns null stands for a machine with no device.
        var failing = AudioSystem.Open(game.World, () => null);
        Assert.True(failing.IsSilent);
        Assert.Equal("No sound device could be opened; the game runs on without sound.", Assert.Single(game.Log.Lines).Text);

        var headless = AudioSystem.Open(game.World, new HeadlessHost().OpenAudioDevice);
        Assert.True(headless.IsSilent);
        // Still the one line from the failing opener: a headless host is silent by design and adds
        // no message.
        Assert.Single(game.Log.Lines);
    }

    [Fact]
    public void File_headers_give_the_length_of_WAV_and_OGG_clips()
    {
        using var f = new AudioFixture();
        var wav = Path.Combine(f.Folder, "Two.wav");
        AudioFixture.WriteWav(wav, 2f, rate: 22050);
        Assert.True(AudioFileInfo.TryRead(wav, out var info, out _));
        // Compares rate, channel count and length together, in that order.
        Assert.Equal(new AudioFileInfo(22050, 1, 2f), info);

        var music = Path.Combine(RepositoryRoot(), "src", "Heist", "Assets", "Audio", "GamePlay.ogg");
        Assert.True(AudioFileInfo.TryRead(music, out var ogg, out var error), error);
        Assert.Equal(40f, ogg.Length, 2);
        Assert.Equal(44100, ogg.SampleRate);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Heist.sln. Above the drive's
    /// root Parent is null, which ends the loop and makes the method throw.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Heist.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root");
    }
}
