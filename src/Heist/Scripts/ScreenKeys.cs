using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The keyboard and pad on the in-game screen: the "Pause" button (Esc, P, Start) presses whichever resume or
/// pause button applies, and the "EnterCar" button (F, Enter, Y) gets into the offered car or out of the car being
/// driven. Keys press the screen's own buttons, and only one a pointer could press too, so they do exactly what a
/// click does and nothing under a panel is pressed.
///
/// The window going away (it loses the focus or is minimised) while the level runs presses the pause button that
/// applies, walking or driving, just as the pause key would: a player who answers a message comes back to the pause
/// panel with the countdown where it was. In the opening, the closing shots, after a fail or under a panel there is
/// nothing to pause and the window's comings and goings change nothing.
/// </summary>
public sealed class ScreenKeys : Component
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? pauseCarButton;
    public Button? resumeCarButton;
    public Button? enterCarButton;
    public Button? leaveCarButton;

    private UiSystem? _ui;
    private WindowEvents? _window;
    private Action<bool> _onWindowChanged = null!;
    private bool _windowLeft;

    protected override void OnCreated()
    {
        _ui = World.GetSystem<UiSystem>();
        _window = World.GetSystem<WindowEvents>();
        _onWindowChanged = _ => NoteWindow();
        if (_window == null) return;
        _window.FocusChanged += _onWindowChanged;
        _window.MinimizedChanged += _onWindowChanged;
    }

    protected override void OnDestroyed()
    {
        if (_window == null) return;
        _window.FocusChanged -= _onWindowChanged;
        _window.MinimizedChanged -= _onWindowChanged;
    }

    // Told before the frame's updates; the press waits for this component's update, where every press is made.
    private void NoteWindow()
    {
        if (!_window!.Focused || _window.Minimized) _windowLeft = true;
    }

    protected override void OnUpdate()
    {
        if (_windowLeft)
        {
            _windowLeft = false;
            if (LevelRuns() && (Press(pauseCarButton) || Press(pauseButton))) return;
        }
        var input = World.Input();
        if (input.GetButtonDown(InputBindings.Buttons.Pause))
            _ = Press(resumeButton) || Press(resumeCarButton) || Press(pauseCarButton) || Press(pauseButton);
        else if (input.GetButtonDown(InputBindings.Buttons.EnterCar))
            _ = Press(enterCarButton) || Press(leaveCarButton);
    }

    // The countdown going and the game not already stopped: no panel, no closing or fail sequence under way.
    private bool LevelRuns()
    {
        var level = LevelManager.Instance;
        var game = GameManager.Instance;
        var ui = UiManager.Instance;
        if (level == null || !level.starttime || level.OneTime || Time.TimeScale <= 0f) return false;
        if (game != null && (!game.onetimefailbool || !game.onetimeWinbool)) return false;
        return ui == null || !(Shown(ui.PausePanel) || Shown(ui.PausePanelCar) || Shown(ui.WinPanel) || Shown(ui.FailedPanel));
    }

    private static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    private bool Press(Button? button)
    {
        if (button == null || _ui == null || !_ui.CanPress(button)) return false;
        button.Click();
        return true;
    }
}
