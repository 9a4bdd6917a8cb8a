using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The short line of keys shown over a level's walking controls in its first seconds after the hand-over: drawn
/// the first time the controls come up in a level, for <see cref="seconds"/>, then faded out for good (the pause
/// panel keeps the same keys). Outside a level (the town, the sandboxes) it stays hidden. Needs a
/// <see cref="CanvasGroup"/> on its object.
/// </summary>
public sealed class ControlsHint : Component
{
    public float seconds = 8f;
    public float fadeSeconds = 0.6f;

    private CanvasGroup? _group;
    private float _shownFor = -1f;

    protected override void OnCreated()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group != null) _group.alpha = 0f;
    }

    protected override void OnEnabled()
    {
        if (_shownFor < 0f && LevelManager.Instance != null) _shownFor = 0f;
    }

    protected override void OnUpdate()
    {
        if (_group == null || _shownFor < 0f) return;
        // Counted in real time: the hint is read, whatever the game's pace; held while a panel pauses the game.
        if (Time.TimeScale > 0f) _shownFor += Time.UnscaledDeltaTime;
        float alpha = _shownFor < seconds ? 1f : 1f - (_shownFor - seconds) / MathF.Max(0.01f, fadeSeconds);
        _group.alpha = Math.Clamp(alpha, 0f, 1f);
    }
}
