using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// Keys (and pad buttons) that press the <see cref="Button"/> on the same object, such as Escape for a back
/// button or Space for a skip button. A shortcut works only while a pointer could press the button too: shown,
/// pressable and not covered by another panel.
/// </summary>
public sealed class ButtonShortcut : Component
{
    public Key[] keys = Array.Empty<Key>();
    public PadButton[] padButtons = Array.Empty<PadButton>();

    private UiSystem? _system;

    internal Button? Button { get; private set; }
    /// <summary>Whether any of the keys was down in the last frame, so a held key presses once.</summary>
    internal bool WasDown { get; set; }

    protected override void OnCreated() => Button = GetComponent<Button>();

    protected override void OnEnabled()
    {
        _system ??= World.GetSystem<UiSystem>();
        _system?.AddShortcut(this);
    }

    protected override void OnDisabled() => _system?.RemoveShortcut(this);

    internal bool AnyDown(IInputDevice device)
    {
        for (int i = 0; i < keys.Length; i++)
            if (device.IsKeyDown(keys[i])) return true;
        if (!device.HasGamepad) return false;
        for (int i = 0; i < padButtons.Length; i++)
            if (device.IsPadButtonDown(padButtons[i])) return true;
        return false;
    }
}
