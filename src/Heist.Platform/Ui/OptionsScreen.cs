/*
 * Builds a two-page settings panel in code and ties its rows to fields of the loaded settings
 * through small get and set delegates. OnCreated fetches the systems and settings objects, then
 * Build makes the objects, and each slider, switch or choice joins _controls. An edit writes its
 * field and then goes through Changed, which saves that one section and has the registered rows
 * refresh from the settings. Open fills the list of window sizes before it shows a page, because
 * the size row counts and names its entries from that list. Changing page, closing or being
 * disabled first ends a wait for a new key.
 */
using System.Globalization;
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// The options screen, opened from the main menu and the pause panels: on one page the volumes (sliders that act
/// at once), the look (mouse and pad sensitivity, invert Y, the captured cursor), the window (fullscreen, a window
/// size from those that fit the monitor, vertical sync) and subtitles; on the other the keys and pad buttons of
/// each action, changed by pressing the new one, with a clash resolved and said, and a reset to the defaults.
/// Every change is written to the settings file at once. Worked by mouse, keys (arrows or Tab, Enter, Left and
/// Right on a slider or a switch, Esc to go back) and pad. It builds its own interface under its object, which
/// carries the canvas; the object starts hidden.
/// </summary>
public sealed partial class OptionsScreen : Component
{
    private static readonly Color CardColor = Color.Hex("#141A24F7");
    private static readonly Color ControlColor = Color.Hex("#2B3445");
    private static readonly Color Gold = Color.Hex("#F2C14E");
    private static readonly Color Ink = Color.Hex("#1B1F2A");
    private static readonly Color Soft = Color.Hex("#D8DEE9");
    private static readonly Color Dim = Color.Hex("#8A94A8");
    private static readonly Color SliderFill = Color.Hex("#5A7DBA");
    private static readonly Color NoShadow = Color.Clear;

    /// <summary>
    /// Distance of each column's centre from the card's middle. A row reaches 360 units to either
    /// side of it, so the right column spans 30 to 750 within the card's half width of 780.
    /// </summary>
    private const float ColumnX = 390f;
    /// <summary>
    /// Controls are 58 units high, so this step leaves a gap of 10 between rows.
    /// </summary>
    private const float RowStep = 68f;

    /// <summary>Window sizes offered, those that fit the monitor.</summary>
    private static readonly (int Width, int Height)[] CommonSizes =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160),
    };

    private UiSystem? _ui;
    private IInputDevice? _device;
    private Screen? _screen;
    /// <summary>
    /// These three defaults stand only until OnCreated puts the settings' own objects in their
    /// place. The row delegates read the field at each call, so they follow the replacement.
    /// </summary>
    private AudioSettings _audio = new();
    private InputBindings _input = new();
    private DisplaySettings _display = new();
    private readonly List<IOptionControl> _controls = new();
    /// <summary>
    /// Kept in ascending order of area. The size row's index is a position in this list, so it
    /// means something only until the next FindSizes.
    /// </summary>
    private readonly List<(int Width, int Height)> _sizes = new();
    private SceneObject? _generalPage, _controlsPage;
    private Button? _generalTab, _controlsTab, _first;
    private TextLabel? _message;
    /// <summary>
    /// Set only when the screen was opened with the focus showing. Null means that Close leaves the
    /// focus alone.
    /// </summary>
    private Button? _returnFocus;
    private bool _built;
    /// <summary>
    /// The fullscreen value at the last refresh, compared in OnUpdate to notice a change made
    /// elsewhere.
    /// </summary>
    private bool _shownFullscreen;

    /// <summary>Whether the screen is up.</summary>
    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>The line under the pages: what a change did, or what the screen waits for.</summary>
    public string Message => _message?.text ?? "";

    protected override void OnCreated()
    {
        _ui = World.GetSystem<UiSystem>();
        _device = World.GetSystem<InputSystem>()?.GameDevice;
        _screen = World.GetSystem<Screen>();
        var settings = World.Settings;
        // The cast yields null when Loaded gives nothing or an object of another type, and Section
        // is then asked for one. The same pattern serves the three sections.
        _audio = settings.Loaded(AudioSystem.SectionName) as AudioSettings ?? settings.Section<AudioSettings>(AudioSystem.SectionName);
        _input = settings.Loaded(InputSection) as InputBindings ?? settings.Section<InputBindings>(InputSection);
        _display = settings.Loaded(DisplaySettings.SectionName) as DisplaySettings ?? settings.Section<DisplaySettings>(DisplaySettings.SectionName);
        // Comes last, so a row that reads its value while being set up finds the settings' objects
        // and not the defaults.
        Build();
    }

    /// <summary>
    /// The name is used both to load and to save the bindings. ShowWhileTouched loads them by the
    /// same literal, so a rename has to reach both.
    /// </summary>
    private const string InputSection = "input";

    /// <summary>Opens the screen on its first page (a button's handler).</summary>
    public void Open()
    {
        // A second call while open must not overwrite _returnFocus with a control of this screen.
        if (IsOpen) return;
        // True only if _ui exists, which is what allows the null-forgiving uses of _ui below.
        bool keyboard = _ui?.FocusShown == true;
        _returnFocus = keyboard ? _ui!.Focused : null;
        SceneObject.SetActive(true);
        // Has to run before ShowPage, whose refresh reaches the size row.
        FindSizes();
        ShowPage(general: true);
        SetMessage(World.Settings.Writable ? "" : "The settings file cannot be written: changes hold until the game quits.");
        // A keyboard or pad player lands on the first control; a mouse player sees no ring.
        if (keyboard && _first != null) _ui!.Focus(_first);
    }

    /// <summary>Closes the screen (BACK, Esc, the pad's B): what it was opened over takes the keys again.</summary>
    public void Close()
    {
        StopListening();
        SceneObject.SetActive(false);
        // The keys go back to the button that opened the screen.
        if (_returnFocus != null && !_returnFocus.IsDestroyed) _ui?.Focus(_returnFocus);
        // Forgotten here, so that a later Close cannot send the focus to a button from an earlier
        // opening.
        _returnFocus = null;
    }

    public void ShowGeneral() => ShowPage(general: true);

    public void ShowControls() => ShowPage(general: false);

    private void ShowPage(bool general)
    {
        StopListening();
        _generalPage?.SetActive(general);
        _controlsPage?.SetActive(!general);
        MarkTab(_generalTab, general);
        MarkTab(_controlsTab, !general);
        // Refreshes the rows of the hidden page too, so neither page is stale when its tab is
        // chosen.
        RefreshAll();
    }

    private static void MarkTab(Button? tab, bool selected)
    {
        if (tab?.targetGraphic is not Image image) return;
        image.color = selected ? Gold : ControlColor;
        if (tab.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true) is TextLabel label) label.color = selected ? Ink : Color.White;
    }

    protected override void OnUpdate()
    {
        if (_listening != null) Listen();
        // Fullscreen can change under the screen (its key): the switch follows.
        if (_display.fullscreen != _shownFullscreen) RefreshAll();
    }

    /// <summary>
    /// Covers the object being hidden by something other than Close. After Close it runs a second
    /// time, so StopListening must bear a call when nothing is waiting.
    /// </summary>
    protected override void OnDisabled() => StopListening();

    private void RefreshAll()
    {
        // Recorded with each refresh. Otherwise the comparison in OnUpdate would stay unequal and
        // refresh the rows every frame.
        _shownFullscreen = _display.fullscreen;
        for (int i = 0; i < _controls.Count; i++) _controls[i].Refresh();
    }

    private void SetMessage(string text)
    {
        if (_message != null) _message.text = text;
    }

    private void Changed(string section)
    {
        // The caller must have written the new value already, since this only saves the section
        // and redraws.
        World.Settings.Save(section);
        RefreshAll();
    }

    // ---- Window sizes -------------------------------------------------------------------------------------------

    private void FindSizes()
    {
        _sizes.Clear();
        // Without a screen system the monitor counts as 1920 × 1080, which offers the first four
        // sizes of the table.
        int mw = _screen?.MonitorWidth ?? 1920, mh = _screen?.MonitorHeight ?? 1080;
        // Both sides must fit: a 2560 × 1080 monitor gets 1920 × 1080 but not 2560 × 1440, which
        // is too high.
        foreach (var size in CommonSizes)
            if (size.Width <= mw && size.Height <= mh) _sizes.Add(size);
        // The size in use is always offered, even if it is not in the table or exceeds the
        // monitor, so that the row has an entry to show.
        var current = (_display.windowWidth, _display.windowHeight);
        if (!_sizes.Contains(current))
        {
            _sizes.Add(current);
            // The table is already ascending, so sorting is needed only after an addition. 1440 ×
            // 900 (1,296,000 pixels) lands between 1366 × 768 (1,049,088) and 1600 × 900
            // (1,440,000).
            _sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        }
    }

    /// <summary>
    /// IndexOf gives -1 when the size is not listed, for instance if it changed after FindSizes;
    /// the row then shows the first entry.
    /// </summary>
    private int SizeIndex() => Math.Max(0, _sizes.IndexOf((_display.windowWidth, _display.windowHeight)));

    private void SetSize(int index)
    {
        // With an empty list the upper bound below would be -1, and Math.Clamp throws when the
        // maximum is under the minimum.
        if (_sizes.Count == 0) return;
        (_display.windowWidth, _display.windowHeight) = _sizes[Math.Clamp(index, 0, _sizes.Count - 1)];
        Changed(DisplaySettings.SectionName);
    }

    /// <summary>
    /// The index is not clamped here, so with a filled list it must lie between 0 and the count
    /// less one.
    /// </summary>
    private string SizeName(int index) =>
        _sizes.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{_sizes[index].Width} × {_sizes[index].Height}");

    // ---- Building ------------------------------------------------------------------------------------------------

    private void Build()
    {
        if (_built) return;
        _built = true;
        var root = SceneObject;
        var shade = Stretch("Shade", root);
        Box(shade, Color.Hex("#05080FD8"), 0f);
        var card = Node("Card", root, Centre, Vector2.Zero, new Vector2(1560f, 940f));
        Box(card, CardColor, 28f);
        Text(Node("Title", card, Top, new Vector2(0f, -70f), new Vector2(800f, 84f)), "OPTIONS", 62f, Color.White, TextAlignment.MiddleCenter);
        // The two tabs are 320 wide with centres 170 either side of the middle, which leaves 20
        // units between them.
        _generalTab = MakeButton(Node("General", card, Top, new Vector2(-170f, -160f), new Vector2(320f, 62f)), "SOUND & SCREEN", ControlColor, ShowGeneral);
        _controlsTab = MakeButton(Node("Controls", card, Top, new Vector2(170f, -160f), new Vector2(320f, 62f)), "CONTROLS", ControlColor, ShowControls);

        _generalPage = Stretch("GeneralPage", card);
        BuildGeneral(_generalPage);
        _controlsPage = Stretch("ControlsPage", card);
        BuildControls(_controlsPage);

        // A child of the card and not of a page, so the line stays visible when the page changes.
        _message = Text(Node("Message", card, Bottom, new Vector2(0f, 128f), new Vector2(1440f, 44f)), "", 28f, Soft, TextAlignment.MiddleCenter);
        var back = MakeButton(Node("Back", card, Bottom, new Vector2(0f, 56f), new Vector2(360f, 76f)), "BACK", Gold, Close, Ink);
        var shortcut = back.SceneObject.AddComponent<ButtonShortcut>();
        shortcut.keys = new[] { Key.Escape, Key.Backspace };
        shortcut.padButtons = new[] { PadButton.B };
        _first = _generalTab;
    }

    private void BuildGeneral(SceneObject page)
    {
        // Measured down from the card's top edge. Each "y -=" in an argument moves the cursor and
        // passes the new value, so the sliders sit at -280, -348, -416 and -484.
        float y = -225f;
        Heading(page, "SOUND", -ColumnX, y);
        Slider(page, "Master", "Master volume", -ColumnX, y -= 55f, () => _audio.masterVolume, v => _audio.masterVolume = v, 0f, 1f, 0.05f, Percent, AudioSystem.SectionName);
        Slider(page, "Music", "Music", -ColumnX, y -= RowStep, () => _audio.musicVolume, v => _audio.musicVolume = v, 0f, 1f, 0.05f, Percent, AudioSystem.SectionName);
        Slider(page, "Effects", "Effects", -ColumnX, y -= RowStep, () => _audio.effectsVolume, v => _audio.effectsVolume = v, 0f, 1f, 0.05f, Percent, AudioSystem.SectionName);
        Slider(page, "Voice", "Voices", -ColumnX, y -= RowStep, () => _audio.voiceVolume, v => _audio.voiceVolume = v, 0f, 1f, 0.05f, Percent, AudioSystem.SectionName);
        Heading(page, "TEXT", -ColumnX, y -= 61f);
        Switch(page, "Subtitles", "Subtitles", -ColumnX, y - 55f, () => _display.subtitles, v => _display.subtitles = v, DisplaySettings.SectionName);

        // Back to the top for the right column, which ends with vertical sync at -736. That row's
        // lower edge is at -765 and the message begins at -790, so another row would run into the
        // message.
        y = -225f;
        Heading(page, "LOOK", ColumnX, y);
        Slider(page, "MouseLook", "Mouse sensitivity", ColumnX, y -= 55f, () => _input.mouseDegreesPerPixel, v => _input.mouseDegreesPerPixel = v, 0.05f, 1f, 0.05f, Plain, InputSection);
        Slider(page, "PadLook", "Pad sensitivity", ColumnX, y -= RowStep, () => _input.padDegreesPerSecond, v => _input.padDegreesPerSecond = v, 40f, 400f, 20f, Whole, InputSection);
        Switch(page, "InvertY", "Invert Y", ColumnX, y -= RowStep, () => _input.invertLookY, v => _input.invertLookY = v, InputSection);
        Switch(page, "CaptureCursor", "Captured cursor", ColumnX, y -= RowStep, () => _input.captureCursor, v => _input.captureCursor = v, InputSection);
        Heading(page, "SCREEN", ColumnX, y -= 61f);
        Switch(page, "Fullscreen", "Fullscreen", ColumnX, y -= 55f, () => _display.fullscreen, v => _display.fullscreen = v, DisplaySettings.SectionName);
        // The list is still empty while the row is built; the count is passed as a delegate so
        // that it is read when needed. SetSize does its own saving.
        Choice(page, "WindowSize", "Window size", ColumnX, y -= RowStep, () => _sizes.Count, SizeIndex, SetSize, SizeName);
        Switch(page, "VSync", "Vertical sync", ColumnX, y - RowStep, () => _display.vsync, v => _display.vsync = v, DisplaySettings.SectionName);
    }

    /// <summary>
    /// Rounded first because the cast drops the fraction: 0.349 shows as 35%, not 34%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    private static string Plain(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    private static string Whole(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    // ---- Pieces --------------------------------------------------------------------------------------------------

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    private SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = World.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        // Placed by its centre, whichever edge of the parent it keeps to.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = Centre;
        rect.anchoredPosition = position;
        // With both anchors at one point, sizeDelta is the whole size and not a difference from
        // the parent's.
        rect.sizeDelta = size;
        return obj;
    }

    private SceneObject Stretch(string name, SceneObject parent)
    {
        var obj = World.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = Centre;
        // With the anchors at opposite corners, a zero delta makes the rectangle exactly as large
        // as its parent and lets it follow the parent's size.
        rect.sizeDelta = Vector2.Zero;
        return obj;
    }

    private static Image Box(SceneObject obj, Color color, float corner)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = corner;
        return image;
    }

    private static TextLabel Text(SceneObject obj, string text, float size, Color color, TextAlignment alignment)
    {
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // These labels are single lines; a text too long for its rectangle runs past it instead of
        // breaking.
        label.wrap = false;
        return label;
    }

    private Button MakeButton(SceneObject obj, string label, Color color, Action onClick, Color? ink = null, float fontSize = 30f)
    {
        Box(obj, color, 16f);
        var button = obj.AddComponent<Button>();
        button.normalColor = Color.Hex("#D9D9D9");
        button.highlightedColor = Color.White;
        button.pressedColor = Color.Hex("#A6A6A6");
        button.disabledColor = Color.Hex("#80808099");
        button.onClick.AddListener(onClick);
        // TextLabel turns its raycastTarget off when constructed, so the label does not catch the
        // pointer over the button. MarkTab finds this child to recolour it.
        var text = Text(Stretch("Label", obj), label, fontSize, ink ?? Color.White, TextAlignment.MiddleCenter);
        text.shadow = NoShadow;
        return button;
    }

    private void Heading(SceneObject page, string text, float x, float y) =>
        Text(Node(text, page, Top, new Vector2(x, y), new Vector2(720f, 40f)), text, 26f, Gold, TextAlignment.MiddleLeft);

    private void RowLabel(SceneObject page, string name, string text, float x, float y) =>
        Text(Node(name + "Label", page, Top, new Vector2(x - 180f, y), new Vector2(360f, 56f)), text, 30f, Color.White, TextAlignment.MiddleLeft);

    private void Slider(SceneObject page, string name, string text, float x, float y, Func<float> get, Action<float> set,
        float min, float max, float step, Func<float, string> format, string section)
    {
        RowLabel(page, name, text, x, y);
        var obj = Node(name, page, Top, new Vector2(x + 190f, y), new Vector2(340f, 58f));
        Box(obj, ControlColor, 14f);
        var fill = Box(Stretch("Fill", obj), SliderFill, 14f);
        fill.imageType = ImageType.Filled;
        fill.fillMethod = FillMethod.LeftToRight;
        // Graphics catch the pointer by default; the fill lies over the whole control and would
        // take it from the box beneath.
        fill.raycastTarget = false;
        var value = Text(Stretch("Value", obj), "", 28f, Color.White, TextAlignment.MiddleCenter);
        var slider = obj.AddComponent<OptionSlider>();
        // The field is written before Changed, so the save and the refresh both see the new value.
        slider.Setup(get, v => { set(v); Changed(section); }, min, max, step, format, fill, value);
        // The button takes the keyboard focus; the slider beside it takes the pointer and Left and Right.
        var button = obj.AddComponent<Button>();
        button.normalColor = Color.Hex("#D9D9D9");
        button.highlightedColor = Color.White;
        _controls.Add(slider);
    }

    /// <summary>
    /// A choice of two entries, 0 for OFF and 1 for ON: a true setting gives index 1 and the text
    /// "ON".
    /// </summary>
    private void Switch(SceneObject page, string name, string text, float x, float y, Func<bool> get, Action<bool> set, string section) =>
        Choice(page, name, text, x, y, () => 2, () => get() ? 1 : 0, i => { set(i == 1); Changed(section); }, i => i == 1 ? "ON" : "OFF", toggle: true);

    /// <summary>
    /// Unlike Slider, this takes no section: the given setter must call Changed itself, as SetSize
    /// and the one from Switch do.
    /// </summary>
    private void Choice(SceneObject page, string name, string text, float x, float y, Func<int> count, Func<int> get,
        Action<int> set, Func<int, string> format, bool toggle = false)
    {
        RowLabel(page, name, text, x, y);
        var obj = Node(name, page, Top, new Vector2(x + 190f, y), new Vector2(340f, 58f));
        var choice = obj.AddComponent<OptionChoice>();
        // Made before Setup because Setup needs the button. Its empty label is there for the
        // choice's text.
        var button = MakeButton(obj, "", ControlColor, choice.Next);
        choice.Setup(count, get, set, format, button, toggle);
        _controls.Add(choice);
    }
}
