using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// Keyboard and pad navigation of the canvases that ask for it (<see cref="Canvas.keyboardNavigation"/>): the
/// arrow keys and the D-pad move the focus to the nearest button that way (within 45 degrees of it if there is
/// one), Tab and Shift+Tab step through the buttons in drawing order, Enter and the pad's A press the focused
/// one (with no focus yet, the first button). Only buttons a pointer could press take the focus (shown,
/// pressable, not covered by another panel), so a panel opened over a menu takes the keys with it. The focus
/// shows once a navigation key has been used, as the hover look and a ring round it; when its button goes away
/// it moves to the first button still there. Button shortcuts are run here too.
/// </summary>
public sealed partial class UiSystem
{
    [Flags]
    private enum Nav : uint { None = 0, Up = 1, Down = 2, Left = 4, Right = 8, Tab = 16, Press = 32 }

    private readonly List<Button> _navigable = new();
    private readonly List<ButtonShortcut> _shortcuts = new();
    private Nav _navHeld;
    private Button? _focus;
    /// <summary>A navigation key has been used: the focus is shown.</summary>
    private bool _focusShown;
    private int _refocusFrames;
    private UiGraphic? _focusGraphic;

    /// <summary>The button with the keyboard focus, or null.</summary>
    public Button? Focused => _focus;

    /// <summary>Whether the focus is shown: a navigation key has been used since the last pointer-only screen.</summary>
    public bool FocusShown => _focusShown;

    /// <summary>
    /// While set, the keys and pad buttons are someone else's (a screen waiting for a key to bind): they neither
    /// move the focus, nor press it, nor run a shortcut, and a key held when it is cleared counts only once let go.
    /// </summary>
    public bool KeysTaken { get; set; }

    internal void AddShortcut(ButtonShortcut s) { if (!_shortcuts.Contains(s)) _shortcuts.Add(s); }
    internal void RemoveShortcut(ButtonShortcut s) => _shortcuts.Remove(s);

    /// <summary>Puts the keyboard focus on a button (shown from now on), or takes it away with null.</summary>
    public void Focus(Button? button)
    {
        SetFocus(button);
        _focusShown = button != null;
    }

    private void SetFocus(Button? button)
    {
        if (_focus != null) _focus.Focused = false;
        _focus = button;
        _focusGraphic = button == null ? null : (UiGraphic?)button.targetGraphic ?? button.GetComponent<UiGraphic>();
        if (button != null) button.Focused = true;
    }

    private void Navigate()
    {
        // The layout is this frame's: a focus whose button has gone (a panel closed over it or opened) moves on
        // to the first button there is now, so a keyboard player never loses it.
        if (_focus != null && !CanPress(_focus))
        {
            SetFocus(null);
            _refocusFrames = 2; // this frame's layout may predate the change that took it away
        }
        if (_focus == null && _refocusFrames > 0)
        {
            _refocusFrames--;
            SetFocus(FirstNavigable());
        }

        var held = ReadNavigation();
        if (KeysTaken)
        {
            _navHeld = held;
            for (int i = 0; i < _shortcuts.Count; i++) _shortcuts[i].WasDown = _shortcuts[i].AnyDown(_device);
            return;
        }
        RunShortcuts();
        var down = held & ~_navHeld;
        _navHeld = held;
        if (down == Nav.None) return;

        if (_focus == null)
        {
            // The first arrow or Tab only shows where the focus is; Enter presses the first button (the panel's
            // own choice: RESTART, RESUME, PLAY) at once, since a player pressing it means to go on.
            Focus(FirstNavigable());
            if ((down & Nav.Press) != 0) _focus?.Click();
            return;
        }
        if ((down & Nav.Press) != 0) { _focus.Click(); return; }
        if ((down & Nav.Tab) != 0) { Focus(Step(Shift() ? -1 : 1)); return; }
        // A slider or a switch takes Left and Right for itself.
        if ((down & (Nav.Left | Nav.Right)) != 0 && (down & (Nav.Up | Nav.Down)) == 0 && _focus.GetComponent<ISideStep>() is ISideStep side)
        {
            side.Step((down & Nav.Left) != 0 ? -1 : 1);
            return;
        }
        var direction = (down & Nav.Up) != 0 ? Vector2.UnitY : (down & Nav.Down) != 0 ? -Vector2.UnitY
            : (down & Nav.Left) != 0 ? -Vector2.UnitX : Vector2.UnitX;
        if (Nearest(direction) is Button next) Focus(next);
    }

    private void RunShortcuts()
    {
        for (int i = _shortcuts.Count - 1; i >= 0 && i < _shortcuts.Count; i--)
        {
            var s = _shortcuts[i];
            bool isDown = s.AnyDown(_device);
            bool went = isDown && !s.WasDown;
            s.WasDown = isDown;
            if (went && s.Button != null && CanPress(s.Button)) s.Button.Click();
        }
    }

    private Nav ReadNavigation()
    {
        var d = _device;
        var n = Nav.None;
        bool pad = d.HasGamepad;
        if (d.IsKeyDown(Key.Up) || pad && d.IsPadButtonDown(PadButton.DPadUp)) n |= Nav.Up;
        if (d.IsKeyDown(Key.Down) || pad && d.IsPadButtonDown(PadButton.DPadDown)) n |= Nav.Down;
        if (d.IsKeyDown(Key.Left) || pad && d.IsPadButtonDown(PadButton.DPadLeft)) n |= Nav.Left;
        if (d.IsKeyDown(Key.Right) || pad && d.IsPadButtonDown(PadButton.DPadRight)) n |= Nav.Right;
        if (d.IsKeyDown(Key.Tab)) n |= Nav.Tab;
        if (d.IsKeyDown(Key.Enter) || pad && d.IsPadButtonDown(PadButton.A)) n |= Nav.Press;
        return n;
    }

    private bool Shift() => _device.IsKeyDown(Key.LeftShift) || _device.IsKeyDown(Key.RightShift);

    /// <summary>True when a pointer at the button's centre would press it: shown, pressable and on top there.</summary>
    public bool CanPress(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.interactable) return false;
        var graphic = (UiGraphic?)button.targetGraphic ?? button.GetComponent<UiGraphic>();
        if (graphic == null) return false;
        // A control may take the pointer on the button's own object (a slider does): that is the button's too.
        var handler = HandlerAt(Centre(graphic.Rect), out _);
        return handler == button || handler is Component c && c.SceneObject == button.SceneObject;
    }

    private static Vector2 Centre(UiRect rect)
    {
        var local = rect.LocalMin + rect.Size * 0.5f;
        var p = rect.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }

    // The buttons of navigable canvases that can be pressed now, in drawing order.
    private List<Button> Navigable()
    {
        _navigable.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var g = _items[i].Graphic;
            if (g.GetComponent<Button>() is not Button b || _navigable.Contains(b)) continue;
            if ((b.targetGraphic ?? (UiGraphic?)g.GetComponent<UiGraphic>()) != g) continue;
            if (g.GetComponentInParent<Canvas>() is not { keyboardNavigation: true }) continue;
            if (CanPress(b)) _navigable.Add(b);
        }
        return _navigable;
    }

    private Button? FirstNavigable()
    {
        var list = Navigable();
        return list.Count > 0 ? list[0] : null;
    }

    private Button? Step(int by)
    {
        var list = Navigable();
        if (list.Count == 0) return null;
        int at = _focus == null ? -1 : list.IndexOf(_focus);
        if (at < 0) return list[0];
        return list[((at + by) % list.Count + list.Count) % list.Count];
    }

    // The closest button that way: first among those within 45 degrees of the direction, else anywhere on that
    // side; sideways distance counts double.
    private Button? Nearest(Vector2 direction)
    {
        if (_focus == null) return null;
        var list = Navigable();
        return Nearest(list, direction, withinCone: true) ?? Nearest(list, direction, withinCone: false);
    }

    private Button? Nearest(List<Button> list, Vector2 direction, bool withinCone)
    {
        var from = Centre(_focusGraphic!.Rect);
        var side = new Vector2(-direction.Y, direction.X);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == _focus) continue;
            var graphic = (UiGraphic?)b.targetGraphic ?? b.GetComponent<UiGraphic>();
            var v = Centre(graphic!.Rect) - from;
            float along = Vector2.Dot(v, direction);
            float across = MathF.Abs(Vector2.Dot(v, side));
            if (along <= 1f || withinCone && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    // A ring just outside the focused button's picture, drawn under it so the button keeps its own corners.
    private void PaintFocusRing(float alpha)
    {
        var g = _focusGraphic!;
        var canvas = g.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        float width = MathF.Max(2f, 5f * scale);
        var q = g.BaseQuad(_painter, alpha);
        var color = canvas?.focusColor ?? Color.White;
        q.Color = color.WithAlpha(color.A * alpha);
        q.Texture = null;
        q.Pivot += (q.PivotFraction * 2f - Vector2.One) * width;
        q.Size += new Vector2(2f * width);
        q.CornerRadius = (g is Image image ? image.cornerRadius * scale : 0f) + width;
        q.Round = g is Image { round: true };
        _painter.Backend.DrawQuad(q);
    }
}
