using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// Who says each line of the level's opening: beside the level director, <see cref="Speakers"/> runs parallel to
/// its <c>Dialouges</c>, and the dialogue box's speaker line shows the name of whoever says the line on show. A line
/// that is not the opening's (a level's closing line) names its own speaker.
/// </summary>
public sealed class DialogueSpeakers : Component
{
    public string[] Speakers = Array.Empty<string>();
    public TextLabel? speakerLabel;

    private LevelManager? _level;
    private string? _shownLine;

    protected override void OnCreated() => _level = GetComponent<LevelManager>();

    protected override void OnLateUpdate()
    {
        var line = UiManager.Instance?.DialougeText?.text;
        if (speakerLabel == null || _level == null || ReferenceEquals(line, _shownLine)) return;
        _shownLine = line;
        int i = line == null ? -1 : Array.IndexOf(_level.Dialouges, line);
        if (i >= 0 && i < Speakers.Length) speakerLabel.text = Speakers[i];
    }
}
