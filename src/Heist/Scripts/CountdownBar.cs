using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// A filled image beside the countdown label showing the share of the level's time still left. Until the
/// countdown starts (during the opening) it also puts the level's full time on the label, which the level
/// director takes over once the clock runs.
/// </summary>
public sealed class CountdownBar : Component
{
    public Image? fill;
    public TextLabel? label;

    private float _labelledTime = float.NaN;

    protected override void OnCreated() => fill ??= GetComponent<Image>();

    protected override void OnLateUpdate()
    {
        var level = LevelManager.Instance;
        if (level == null) return;
        if (fill != null) fill.fillAmount = level.totalTime > 0f ? Math.Clamp(level.currentTime / level.totalTime, 0f, 1f) : 0f;
        if (label != null && !level.starttime && !level.OneTime && level.currentTime != _labelledTime)
        {
            _labelledTime = level.currentTime;
            Span<char> chars = stackalloc char[LevelManager.TimeTextLength];
            label.SetText(chars[..LevelManager.FormatTime(level.currentTime, chars)]);
        }
    }
}
