using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// A pressable control: a press released over it invokes <see cref="onClick"/>, when <see cref="interactable"/>.
/// Its target image shows the state: normal, hovered, pressed or disabled, as a tint and optionally a sprite.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    /// <summary>The pressable flag: when false the button shows its disabled look and ignores presses.</summary>
    public bool interactable = true;
    public EventList onClick = new();
    public Image? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    public Texture? hoverSprite;
    public Texture? pressedSprite;
    public Texture? disabledSprite;

    private bool _hover;
    private int _pressedBy = -1;

    public bool IsPressed => _pressedBy >= 0;

    /// <summary>Set by the interface while the keyboard focus is on this button; it looks hovered.</summary>
    internal bool Focused
    {
        get => _focused;
        set
        {
            if (_focused == value) return;
            _focused = value;
            ApplyLook();
        }
    }

    private bool _focused;

    protected override void OnCreated() => targetGraphic ??= GetComponent<Image>();

    protected override void OnDisabled()
    {
        _pressedBy = -1;
        _hover = false;
        ApplyLook();
    }

    protected override void OnLateUpdate() => ApplyLook();

    public void OnPointerDown(int pointerId, Vector2 screenPixel)
    {
        if (!interactable || _pressedBy >= 0) return;
        _pressedBy = pointerId;
        ApplyLook();
    }

    public void OnPointerDrag(int pointerId, Vector2 screenPixel) { }

    public void OnPointerUp(int pointerId, Vector2 screenPixel, bool over)
    {
        if (pointerId != _pressedBy) return;
        _pressedBy = -1;
        ApplyLook();
        if (over && interactable && IsActiveAndEnabled) onClick.Invoke();
    }

    public void OnHover(bool hovering)
    {
        _hover = hovering;
        ApplyLook();
    }

    /// <summary>Presses and releases the button as a pointer would (for keys, tests and the bot).</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }

    private void ApplyLook()
    {
        if (targetGraphic == null) return;
        (targetGraphic.StateTint, targetGraphic.StateSprite) =
            !interactable ? (disabledColor, disabledSprite)
            : _pressedBy >= 0 ? (pressedColor, pressedSprite)
            : _hover || _focused ? (highlightedColor, hoverSprite)
            : (normalColor, (Texture?)null);
    }
}
