/*
 * Builds the rebinding page from a table of actions and runs the wait for a new key. Each table
 * row becomes a label and one or two cells, and a press on a cell calls StartListening, which
 * notes the action, the device wanted and what is already held down. Listen then advances that
 * wait on each call until Escape, the time limit or a fresh press ends it. A fresh press goes
 * through Rebind, which edits the arrays in the shared _input, and then Save, which stores the
 * input settings and redraws. The cells hold no names of their own: they read _input and
 * _listening again at every refresh.
 */
using System.Numerics;
using System.Text;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

// The controls page: each action's keys and pad buttons. A press on a cell waits for the new key (or pad button),
// which takes the place of the action's first one; a key another action had moves here, and that action keeps
// its others or, with none left, takes this action's old key, and the line under the page says so.
public sealed partial class OptionsScreen
{
    /// <summary>How long the screen waits for the new key before giving up.</summary>
    private const float ListenSeconds = 6f;

    /// <summary>
    /// One row of the page. The delegates take the bindings as an argument, so the same row reads
    /// and writes the live _input and also reads a fresh set of defaults in ResetBindings. Pad and
    /// SetPad must be both null or both set, because ResetBindings and Rebind use SetPad after
    /// looking only at Pad or at the cell's kind.
    /// </summary>
    private sealed record Binding(string Name, string Label, Func<InputBindings, string[]> Keys, Action<InputBindings, string[]> SetKeys,
        Func<InputBindings, string[]>? Pad, Action<InputBindings, string[]>? SetPad);

    /// <summary>
    /// The order here is the order on the page: the first six go in the left column, the rest in
    /// the right.
    /// </summary>
    private static readonly Binding[] Bindings =
    {
        new("MoveForward", "Move forward", b => b.moveForward, (b, v) => b.moveForward = v, null, null),
        new("MoveBack", "Move back", b => b.moveBack, (b, v) => b.moveBack = v, null, null),
        new("MoveLeft", "Move left", b => b.moveLeft, (b, v) => b.moveLeft = v, null, null),
        new("MoveRight", "Move right", b => b.moveRight, (b, v) => b.moveRight = v, null, null),
        new("Run", "Run", b => b.run, (b, v) => b.run = v, b => b.padRun, (b, v) => b.padRun = v),
        new("Interact", "Interact", b => b.interact, (b, v) => b.interact = v, b => b.padInteract, (b, v) => b.padInteract = v),
        new("EnterCar", "Car in / out", b => b.enterCar, (b, v) => b.enterCar = v, b => b.padEnterCar, (b, v) => b.padEnterCar = v),
        new("Brake", "Brake", b => b.brake, (b, v) => b.brake = v, b => b.padBrake, (b, v) => b.padBrake = v),
        new("Drop", "Drop", b => b.drop, (b, v) => b.drop = v, b => b.padDrop, (b, v) => b.padDrop = v),
        new("Pause", "Pause", b => b.pause, (b, v) => b.pause = v, b => b.padPause, (b, v) => b.padPause = v),
        new("Fullscreen", "Fullscreen", b => b.fullscreen, (b, v) => b.fullscreen = v, null, null),
    };

    /// <summary>
    /// None is left out so that it can't be taken for a press. When two keys go down together, the
    /// one earlier in this array wins, as Listen stops at its first match.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    /// <summary>
    /// Null while no cell waits. It decides which cell reads "press…", and Listen can run only
    /// while it is set.
    /// </summary>
    private (Binding Binding, bool Pad)? _listening;
    private float _listenedFor;
    /// <summary>
    /// Keys down when listening began and not let go since; Pressed takes each one out once it sees
    /// it up.
    /// </summary>
    private readonly HashSet<Key> _keysBefore = new();
    private readonly HashSet<PadButton> _padBefore = new();

    private void BuildControls(SceneObject page)
    {
        for (int column = 0; column < 2; column++)
        {
            float x = column == 0 ? -ColumnX : ColumnX;
            Text(Node("KeysHeading" + column, page, Top, new Vector2(x + 20f, -225f), new Vector2(260f, 40f)), "KEYS", 26f, Gold, TextAlignment.MiddleCenter);
            Text(Node("PadHeading" + column, page, Top, new Vector2(x + 255f, -225f), new Vector2(190f, 40f)), "PAD", 26f, Gold, TextAlignment.MiddleCenter);
        }
        for (int i = 0; i < Bindings.Length; i++)
        {
            var b = Bindings[i];
            // Brake, for example, has index 7, so it lands in column 1, row 1, at y = -280 - 66 =
            // -346.
            int column = i < 6 ? 0 : 1, row = i < 6 ? i : i - 6;
            float x = column == 0 ? -ColumnX : ColumnX, y = -280f - row * 66f;
            Text(Node(b.Name + "Label", page, Top, new Vector2(x - 240f, y), new Vector2(240f, 54f)), b.Label, 30f, Color.White, TextAlignment.MiddleLeft);
            var keys = MakeButton(Node(b.Name + ".Keys", page, Top, new Vector2(x + 20f, y), new Vector2(260f, 54f)), "", ControlColor, () => StartListening(b, pad: false), fontSize: 27f);
            // Both b and the row's delegates are captured afresh in each turn of the loop, so a
            // cell stays with its own action. The names are fetched at each refresh, since Rebind
            // replaces the arrays and a kept one would go stale.
            _controls.Add(new BindingCell(keys, () => KeysText(b.Keys(_input)), () => _listening is { } l && l.Binding == b && !l.Pad));
            var padObj = Node(b.Name + ".Pad", page, Top, new Vector2(x + 255f, y), new Vector2(190f, 54f));
            if (b.Pad is { } pad)
            {
                var button = MakeButton(padObj, "", ControlColor, () => StartListening(b, pad: true), fontSize: 27f);
                _controls.Add(new BindingCell(button, () => KeysText(pad(_input)), () => _listening is { } l && l.Binding == b && l.Pad));
            }
            else
            {
                // Moving is the left stick's; the window's fullscreen key has no button.
                Text(padObj, b.Name.StartsWith("Move", StringComparison.Ordinal) ? "Left stick" : "—", 26f, Dim, TextAlignment.MiddleCenter);
            }
        }
        Text(Node("Hint", page, Top, new Vector2(0f, -684f), new Vector2(1440f, 40f)),
            "Press a box, then the new key or pad button (Esc to keep the old one).", 26f, Dim, TextAlignment.MiddleCenter);
        MakeButton(Node("Reset", page, Top, new Vector2(0f, -745f), new Vector2(420f, 58f)), "RESET TO DEFAULTS", ControlColor, ResetBindings);
    }

    private sealed class BindingCell : IOptionControl
    {
        private readonly TextLabel? _label;
        private readonly Func<string> _text;
        private readonly Func<bool> _waiting;

        public BindingCell(Button button, Func<string> text, Func<bool> waiting)
        {
            _label = button.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
            _text = text;
            _waiting = waiting;
        }

        /// <summary>
        /// Writes the label every time without comparing, since the text can change through the
        /// names or through the waiting state.
        /// </summary>
        public void Refresh()
        {
            if (_label == null) return;
            bool waiting = _waiting();
            _label.text = waiting ? "press…" : _text();
            _label.color = waiting ? Color.Hex("#F2C14E") : Color.White;
        }
    }

    // Names as a box can hold them: "LeftShift" reads "L Shift", "Escape" "Esc", "PageUp" "Page Up".
    private static string KeysText(string[] names)
    {
        if (names.Length == 0) return "—";
        var sb = new StringBuilder();
        // Two names at most fit the box; further ones stay bound but are not shown.
        for (int n = 0; n < names.Length && n < 2; n++)
        {
            if (n > 0) sb.Append(" / ");
            sb.Append(Spaced(names[n]));
        }
        return sb.ToString();
    }

    private static string Spaced(string name)
    {
        if (name == "Escape") return "Esc";
        // Shortened before the side is split off, so "LeftControl" becomes "LeftCtrl" and then "L
        // Ctrl". A bare "Left" is too short for the prefix test below and stays whole.
        if (name.EndsWith("Control", StringComparison.Ordinal)) name = name[..^"Control".Length] + "Ctrl";
        var sb = new StringBuilder(name.Length + 4);
        if (name.Length > 4 && name.StartsWith("Left", StringComparison.Ordinal) && char.IsUpper(name[4])) { sb.Append("L "); name = name[4..]; }
        else if (name.Length > 5 && name.StartsWith("Right", StringComparison.Ordinal) && char.IsUpper(name[5])) { sb.Append("R "); name = name[5..]; }
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes only between a small letter and a capital, so a run of capitals or a
            // name like "F12" stays together.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Pressing another cell during a wait needs no stop first: the target, the clock and both held
    /// sets are all replaced here.
    /// </summary>
    private void StartListening(Binding binding, bool pad)
    {
        _listening = (binding, pad);
        _listenedFor = 0f;
        // What is down now (the Enter that pressed the box, say) counts only once let go and pressed again.
        _keysBefore.Clear();
        _padBefore.Clear();
        if (_device != null)
        {
            foreach (var k in AllKeys) if (_device.IsKeyDown(k)) _keysBefore.Add(k);
            if (_device.HasGamepad) foreach (var b in AllPadButtons) if (_device.IsPadButtonDown(b)) _padBefore.Add(b);
        }
        if (_ui != null) _ui.KeysTaken = true;
        SetMessage(pad ? $"Press the pad button for {binding.Label} (Esc to keep the old one)." : $"Press the key for {binding.Label} (Esc to keep the old one).");
        RefreshAll();
    }

    private void StopListening()
    {
        if (_listening == null) return;
        _listening = null;
        if (_ui != null) _ui.KeysTaken = false;
        RefreshAll();
    }

    /// <summary>
    /// One step of the wait; _listening must be set, or Value throws. The binding is copied out
    /// first because StopListening clears the field before the messages and Rebind need it.
    /// </summary>
    private void Listen()
    {
        var (binding, pad) = _listening!.Value;
        _listenedFor += World.Time.UnscaledDeltaTime;
        // With no device there is nothing to wait for, so the first call gives up without using
        // the time limit.
        if (_device == null || _listenedFor > ListenSeconds)
        {
            StopListening();
            SetMessage($"Nothing was pressed: {binding.Label} keeps what it had.");
            return;
        }
        // Tested before the search below and for pad cells too, so Escape cancels either kind of
        // wait and is never bound from here.
        if (Pressed(Key.Escape))
        {
            StopListening();
            SetMessage($"{binding.Label} keeps what it had.");
            return;
        }
        string? name = null;
        if (pad)
        {
            foreach (var b in AllPadButtons)
                if (Pressed(b)) { name = b.ToString(); break; }
        }
        else
        {
            foreach (var k in AllKeys)
                if (Pressed(k)) { name = k.ToString(); break; }
        }
        if (name == null) return;
        StopListening();
        SetMessage(Rebind(binding, name, pad));
        Save();
    }

    // Pressed since listening began: down now, and not down then (or let go since).
    private bool Pressed(Key key)
    {
        if (_device!.IsKeyDown(key)) return !_keysBefore.Contains(key);
        _keysBefore.Remove(key);
        return false;
    }

    private bool Pressed(PadButton button)
    {
        // A pad that is unplugged counts as having let go of its buttons.
        if (_device!.HasGamepad && _device.IsPadButtonDown(button)) return !_padBefore.Contains(button);
        _padBefore.Remove(button);
        return false;
    }

    /// <summary>
    /// Called after _input has changed. The redraw matters as well as the save: the one in
    /// StopListening came before the new names were written.
    /// </summary>
    private void Save()
    {
        World.Settings.Save(InputSection);
        RefreshAll();
    }

    /// <summary>
    /// Gives the action the key (or pad button) named, in place of its first; another action that had it loses it
    /// and keeps its others, or takes this action's old first one when it had no other. What happened, in words.
    /// </summary>
    private string Rebind(Binding binding, string name, bool pad)
    {
        var get = pad ? binding.Pad! : binding.Keys;
        var set = pad ? binding.SetPad! : binding.SetKeys;
        var mine = get(_input);
        string what = pad ? "button" : "key";
        string shown = Spaced(name);
        // Only first place counts as already having it. With A and B held, choosing B goes on and
        // leaves B alone: it moves to the front, the loop below skips its second copy, and A is
        // dropped.
        if (mine.Length > 0 && mine[0] == name) return $"{shown} already is {binding.Label}'s {what}.";
        string? old = mine.Length > 0 ? mine[0] : null;
        var updated = new List<string> { name };
        for (int i = 1; i < mine.Length; i++) if (mine[i] != name) updated.Add(mine[i]);
        set(_input, updated.ToArray());

        foreach (var other in Bindings)
        {
            if (other == binding) continue;
            var otherGet = pad ? other.Pad : other.Keys;
            var otherSet = pad ? other.SetPad : other.SetKeys;
            if (otherGet == null || otherSet == null) continue;
            var theirs = otherGet(_input);
            if (Array.IndexOf(theirs, name) < 0) continue;
            var left = theirs.Where(n => n != name).ToArray();
            // Say this action had E and takes Q. An action with only Q gets E in exchange; one
            // with Q and R just keeps R, and E is given to nobody.
            if (left.Length == 0 && old != null) left = new[] { old };
            otherSet(_input, left);
            return left.Length > 0
                ? $"{shown} was {other.Label}'s {what}: it is {binding.Label}'s now, and {other.Label} has {KeysText(left)}."
                : $"{shown} was {other.Label}'s {what}: it is {binding.Label}'s now, and {other.Label} has none.";
        }
        return $"{binding.Label}: {KeysText(get(_input))}.";
    }

    /// <summary>Every key and pad button back to the game's own; the look and the other settings stay.</summary>
    public void ResetBindings()
    {
        // Ends any wait first, so a key pressed afterwards can't be bound over the restored
        // defaults.
        StopListening();
        var defaults = new InputBindings();
        foreach (var b in Bindings)
        {
            b.SetKeys(_input, b.Keys(defaults));
            if (b.Pad != null) b.SetPad!(_input, b.Pad(defaults));
        }
        Save();
        SetMessage("Every key and pad button is back to its default.");
    }
}
