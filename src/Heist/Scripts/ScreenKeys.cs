using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The keyboard and pad on the in-game screen: the "Pause" button (Esc, P, Start) presses whichever resume or
/// pause button applies, and the "EnterCar" button (F, Enter, Y) gets into the offered car or out of the car being
/// driven. Keys press the screen's own buttons, and only one a pointer could press too, so they do exactly what a
/// click does and nothing under a panel is pressed.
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

    protected override void OnCreated() => _ui = World.GetSystem<UiSystem>();

    protected override void OnUpdate()
    {
        var input = World.Input();
        if (input.GetButtonDown(InputBindings.Buttons.Pause))
            _ = Press(resumeButton) || Press(resumeCarButton) || Press(pauseCarButton) || Press(pauseButton);
        else if (input.GetButtonDown(InputBindings.Buttons.EnterCar))
            _ = Press(enterCarButton) || Press(leaveCarButton);
    }

    private bool Press(Button? button)
    {
        if (button == null || _ui == null || !_ui.CanPress(button)) return false;
        button.Click();
        return true;
    }
}
