using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The spoken line of a level's closing: on its closing timeline's object, it waits <see cref="delay"/> seconds of
/// the closing shots, then shows the line in the dialogue box with who says it and plays its voiced sound, and
/// takes the box away again after <see cref="seconds"/>.
/// </summary>
public sealed class ClosingLine : Component
{
    public string soundName = "";
    public string speaker = "";
    public string line = "";
    public float delay = 5f;
    public float seconds = 5f;
    /// <summary>The dialogue box's speaker line.</summary>
    public TextLabel? speakerLabel;

    private bool _showing;

    protected override void OnStart() => StartSequence(SayCo());

    // Each frame while the line shows: the opening's speaker names are looked up by line, this one is not among them.
    protected override void OnLateUpdate()
    {
        if (_showing && speakerLabel != null && !ReferenceEquals(speakerLabel.text, speaker)) speakerLabel.text = speaker;
    }

    public IEnumerator<Wait> SayCo()
    {
        yield return Wait.ForSeconds(delay);
        var ui = UiManager.Instance;
        if (ui?.DialougeText == null) yield break;
        ui.DialougeText.text = line;
        ui.DialougeBox?.SetActive(true);
        _showing = true;
        AudioManager.instance?.PlaySound(soundName);
        yield return Wait.ForSeconds(seconds);
        _showing = false;
        if (ReferenceEquals(ui.DialougeText.text, line)) ui.DialougeBox?.SetActive(false);
    }
}
