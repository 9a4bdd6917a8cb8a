using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// Pauses the sandbox with the "Pause" button (Escape, P, the pad's Start or the on-screen pause button): game
/// time stands still and the pause panel shows (with its resume and quit buttons) until the button is pressed
/// again. Meanwhile the on-screen controls are dimmed and cannot be pressed, so nothing under the panel looks
/// as if it could be used.
/// </summary>
public sealed class SandboxPause : Component
{
    public SceneObject? panel;
    public CanvasGroup? controls;
    /// <summary>How visible the on-screen controls stay behind the pause panel.</summary>
    public float dimmedAlpha = 0.25f;

    private float _scaleBefore = 1f;
    private float _controlsAlpha = 1f;

    public bool IsPaused { get; private set; }

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (World.ButtonWentDown(InputBindings.Buttons.Pause)) Toggle();
    }

    // Time scale belongs to the world, not the scene: never leave the next scene frozen.
    protected override void OnDestroyed()
    {
        if (IsPaused) Time.TimeScale = _scaleBefore;
    }

    public void Toggle()
    {
        IsPaused = !IsPaused;
        if (IsPaused)
        {
            _scaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else Time.TimeScale = _scaleBefore;
        panel?.SetActive(IsPaused);
        if (controls == null) return;
        if (IsPaused) _controlsAlpha = controls.alpha;
        controls.alpha = IsPaused ? dimmedAlpha : _controlsAlpha;
        controls.interactable = !IsPaused;
    }
}
