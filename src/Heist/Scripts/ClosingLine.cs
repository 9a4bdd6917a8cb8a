using Heist.Platform.Core;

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
    [ValueRange(Min = 0)] public float delay = 5f;
    [ValueRange(Above = 0)] public float seconds = 5f;

    private bool _said;

    protected override void OnStart() => StartSequence(SayCo());

    // Vera's line still being said when the level is left (HOME or RESTART over the closing shots) stops with it.
    protected override void OnDestroyed()
    {
        if (_said) AudioManager.instance?.StopSound(soundName);
    }

    public IEnumerator<Wait> SayCo()
    {
        yield return Wait.ForSeconds(delay);
        var ui = UiManager.Instance;
        if (ui?.DialougeText == null) yield break;
        ui.ShowLine(line, speaker);
        ui.DialougeBox?.SetActive(true);
        AudioManager.instance?.PlaySound(soundName);
        _said = true;
        yield return Wait.ForSeconds(seconds);
        if (ReferenceEquals(ui.DialougeText.text, line)) ui.DialougeBox?.SetActive(false);
    }
}
