using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The keyboard and pad on the in-game screen: the "Pause" button (Esc, P, Start) presses whichever pause or
/// resume button applies, and the "EnterCar" button (F, Enter, Y) gets into the offered car or out of the car
/// being driven. Keys press the screen's own buttons, so they do exactly what a click does; nothing is pressed
/// under the win or fail panel, and the car buttons wait while any panel is up.
/// </summary>
public sealed class ScreenKeys : Component
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? pauseCarButton;
    public Button? resumeCarButton;
    public Button? enterCarButton;
    public Button? leaveCarButton;

    private UiManager? _ui;

    protected override void OnCreated() => _ui = GetComponent<UiManager>();

    protected override void OnUpdate()
    {
        if (_ui == null) return;
        var input = World.Input();
        bool ended = Shown(_ui.WinPanel) || Shown(_ui.FailedPanel);
        if (input.GetButtonDown(InputBindings.Buttons.Pause) && !ended)
            _ = PressFirst(resumeButton) || PressFirst(resumeCarButton) || PressFirst(pauseCarButton) || PressFirst(pauseButton);
        else if (input.GetButtonDown(InputBindings.Buttons.EnterCar) && !ended && !Shown(_ui.PausePanel) && !Shown(_ui.PausePanelCar))
            _ = PressFirst(enterCarButton) || PressFirst(leaveCarButton);
    }

    private static bool PressFirst(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.interactable) return false;
        button.Click();
        return true;
    }

    private static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;
}
