using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>A filled image beside the countdown label showing the share of the level's time still left.</summary>
public sealed class CountdownBar : Component
{
    public Image? fill;

    protected override void OnCreated() => fill ??= GetComponent<Image>();

    protected override void OnLateUpdate()
    {
        var level = LevelManager.Instance;
        if (fill == null || level == null) return;
        fill.fillAmount = level.totalTime > 0f ? Math.Clamp(level.currentTime / level.totalTime, 0f, 1f) : 0f;
    }
}
