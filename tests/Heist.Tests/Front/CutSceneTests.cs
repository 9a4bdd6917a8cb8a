/*
 * Checks the cut scene's captions, shot lengths and narration recording against the script in
 * CutScene.tsv. The script's lines, the caption shots and the picture shots are matched by index,
 * so adding or moving one means changing the others too.
 */
using System.Globalization;
using Heist.Platform.Audio;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist.Tests.Front;

public sealed class CutSceneTests
{
    private sealed record Line(float At, float Longest, string Speaker, string Text);

    /// <summary>
    /// Tab-separated fields are start second, longest duration, speaker and text. The invariant
    /// culture keeps the decimal point readable on any machine.
    /// </summary>
    private static readonly Line[] Lines = File.ReadLines(Path.Combine(Game.ScenesRoot, "CutScene.tsv"))
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split('\t'))
        .Select(f => new Line(float.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[1], CultureInfo.InvariantCulture), f[2], f[3]))
        .ToArray();

    [Fact]
    public void Each_shot_captions_the_narration_line_spoken_in_it_and_the_shots_fill_the_24_seconds()
    {
        using var g = new GameWorld();
        Assert.True(g.World.LoadNow(BuildList.IndexOf("CutScene.json")));
        var shots = g.World.Find("Shots")!.GetComponent<Timeline>()!.shots;
        var captions = g.World.Find("Cinema/Captions")!.GetComponent<Timeline>()!.shots;
        Assert.Equal(24f, shots.Sum(s => s.duration), 3);
        Assert.Equal(shots.Select(s => s.duration), captions.Select(s => s.duration));
        Assert.Equal(Lines.Length, captions.Length);

        // Shots hold only durations, so each start is the running sum. A shot from 4 s lasting 5
        // s, with a longest time of 3 s, accepts a line starting between 4 and 6 s.
        float shotStart = 0f;
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            var caption = captions[i].target!;
            Assert.Equal(line.Text, caption.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.text);
            Assert.Equal(line.Speaker.ToUpperInvariant(), caption.Transform.Find("Speaker")!.SceneObject.GetComponent<TextLabel>()!.text);
            // Spoken while its caption shows.
            Assert.InRange(line.At, shotStart, shotStart + shots[i].duration - line.Longest);
            shotStart += shots[i].duration;
        }

        Assert.True(AudioFileInfo.TryRead(Path.Combine(Game.AssetsRoot, "Audio", "CutSceneNarration.ogg"), out var info, out var error), error);
        Assert.Equal(24f, info.Length, 1);
    }
}
