/*
 * Compares the game's voiced sounds with the dialogue file, line by line, and reads each audio
 * file's length to see that it fits.
 */
using Heist.Platform.Audio;

namespace Heist.Tests;

public class DialogueTests
{
    [Fact]
    public void Every_voiced_line_of_the_catalogue_has_its_text_and_speaker_and_is_spoken_within_the_time_it_is_shown()
    {
        using var g = new GameWorld();
        // Loading the first scene brings up the audio manager that is read next.
        g.World.LoadNow(0);
        var voiced = AudioManager.instance!.sounds.Where(s => s.clip!.path.StartsWith("Audio/Dialogue/", StringComparison.Ordinal)).ToList();

        // Both lists are sorted, so order does not matter, but a missing, extra or repeated name
        // fails.
        Assert.Equal(voiced.Select(s => s.name).Order(StringComparer.Ordinal), DialogueLines.All.Select(l => l.Sound).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { 7, 4, 4, 4, 4 }, Enumerable.Range(1, 5).Select(level => DialogueLines.Of(level).Length));
        Assert.Equal(new[] { "Nick", "Vera" }, DialogueLines.All.Select(l => l.Speaker).Distinct().Order());
        foreach (var line in DialogueLines.All)
        {
            Assert.False(string.IsNullOrWhiteSpace(line.Text), line.Sound);
            var clip = voiced.Single(s => s.name == line.Sound).clip!;
            Assert.True(AudioFileInfo.TryRead(Path.Combine(Game.AssetsRoot, clip.path), out var info, out var error), error);
            // A clip must last at least half a second and no longer than its text stays up.
            Assert.InRange(info.Length, 0.5f, line.Seconds);
        }
    }
}
