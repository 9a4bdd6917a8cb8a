/*
 * Checks the spelling help: Find returns the known name that a mistyped one most likely meant, or
 * null, and Hint turns that result into text for the end of a message.
 */
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

public sealed class NearestNameTests
{
    private static readonly string[] Known = { "DialogueSpeakers", "LevelManager", "--level", "--autoplay", "voiceVolume", "interact" };

    /// <summary>
    /// A difference in case alone counts as a slip, so "levelmanager" is matched, while
    /// "LevelManager" gives null because a name that is already right needs no suggestion.
    /// </summary>
    [Theory]
    [InlineData("DialogSpeakers", "DialogueSpeakers")]
    [InlineData("levelmanager", "LevelManager")]
    [InlineData("--levle", "--level")]
    [InlineData("--autoply", "--autoplay")]
    [InlineData("voiceVolme", "voiceVolume")]
    [InlineData("interactt", "interact")]
    [InlineData("Banana", null)]
    [InlineData("LevelManager", null)]
    public void A_slip_is_matched_and_another_word_is_not(string name, string? expected) =>
        Assert.Equal(expected, NearestName.Find(name, Known));

    [Fact]
    public void The_hint_reads_as_a_question_or_is_empty() =>
        Assert.Equal((" (did you mean '--level'?)", ""), (NearestName.Hint("--lvel", Known), NearestName.Hint("--zzzzzzzz", Known)));
}
