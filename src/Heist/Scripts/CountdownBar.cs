using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// A filled image beside the countdown label showing the share of the level's time still left, as the in-game
/// screen tells it (<see cref="UiManager.ShowCountdown"/>) along with the label.
/// </summary>
public sealed class CountdownBar : Component
{
    public Image? fill;

    protected override void OnCreated() => fill ??= GetComponent<Image>();

    /// <summary>Fills the bar to this share of the whole, from 0 (time up) to 1.</summary>
    public void Show(float share)
    {
        if (fill != null) fill.fillAmount = Math.Clamp(share, 0f, 1f);
    }
}
