using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Sandbox;

/// <summary>
/// Pauses the sandbox with the "Pause" button (Escape, P, the pad's Start or the on-screen pause button): game
/// time stands still and the pause panel shows until the button is pressed again.
/// </summary>
public sealed class SandboxPause : Component
{
    public SceneObject? panel;

    private float _scaleBefore = 1f;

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
    }
}
