using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// Who says each line of the level's opening: beside the level director, <see cref="Speakers"/> runs parallel to
/// its <c>Dialouges</c>, and the director shows each line with its speaker. A level's closing line names its own.
/// </summary>
public sealed class DialogueSpeakers : Component
{
    public string[] Speakers = Array.Empty<string>();

    /// <summary>Who says the opening's line of this index; nobody named when the list is short.</summary>
    public string SpeakerOf(int line) => line >= 0 && line < Speakers.Length ? Speakers[line] : "";
}
