using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// Lays out, draws and hit-tests the interface. At the start of each frame (before the input frame is
/// written) every active canvas is laid out for the screen's size, in ascending sort order, into one list of
/// graphics in hierarchy order: a parent before its children, siblings in order. The pointers are then
/// tested against that list in reverse, so what is drawn on top is hit first; a press goes to the nearest
/// pointer handler above the graphic hit, and a press on no graphic at all drags the view (touch look).
/// After the frame, the list is made again (panels may have opened) and drawn in order.
/// </summary>
public sealed partial class UiSystem : IFrameSystem, IOverlay
{
    /// <summary>
    /// Limits both the pointers read per frame and the slots that remember them; pointers past the
    /// eighth are ignored.
    /// </summary>
    private const int MaxPointers = 8;

    private readonly IInputDevice _device;
    private readonly Screen _screen;
    private readonly InputBindings _bindings;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Item> _items = new();
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private readonly UiPainter _painter = new();
    private readonly DebugLog _log;
    private IPointerHandler? _hovered;

    /// <summary>
    /// A graphic with the canvas group values already combined from its ancestors, so hit testing
    /// and painting need not climb the hierarchy for them.
    /// </summary>
    private struct Item
    {
        public UiGraphic Graphic;
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
    }

    private struct PointerState
    {
        /// <summary>
        /// Unclaimed slots also hold an id (0 at first), so a match means something only together
        /// with Down or Pressed.
        /// </summary>
        public int Id;
        public bool Used;
        public bool Down;
        public IPointerHandler? Pressed;
        /// <summary>
        /// Set only when the press began on no graphic; a press on a plain panel neither presses
        /// nor looks.
        /// </summary>
        public bool Looking;
        public Vector2 Last;
    }

    public UiSystem(IInputDevice device, Screen screen, InputBindings bindings, DebugLog log)
    {
        _device = device;
        _screen = screen;
        _bindings = bindings;
        _log = log;
    }

    public int Order => -950;
    /// <summary>Look input from dragging the free screen this frame, in degrees.</summary>
    public Vector2 DragLook { get; private set; }
    public IReadOnlyList<Canvas> Canvases => _canvases;

    // A set beside the list, so that adding canvases costs the same however many there are.
    private readonly HashSet<Canvas> _canvasSet = new();
    // Objects laid out this frame: a second canvas on one object would lay out the same interface again.
    private readonly HashSet<SceneObject> _laidOut = new();

    internal void AddCanvas(Canvas c) { if (_canvasSet.Add(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) { if (_canvasSet.Remove(c)) _canvases.Remove(c); }

    /// <summary>
    /// Layout must run first: the other two steps test against its list and rectangles.
    /// </summary>
    public void OnFrameStart()
    {
        Layout();
        UpdatePointers();
        Navigate();
    }

    /// <summary>Lays out every active canvas now (tests call this after changing the screen size).</summary>
    public void Layout()
    {
        _items.Clear();
        _laidOut.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !_laidOut.Add(c.SceneObject)) continue;
            c.LayoutRoot(_screen.Width, _screen.Height);
            Walk(c.SceneObject, c.Rect, 1f, true, true);
        }
    }

    /// <summary>
    /// Expects rect to be laid out already. The three group values are passed by value, so a group
    /// affects its own object and descendants but not its siblings: alpha 0.5 inside a group of 0.8
    /// gives 0.4.
    /// </summary>
    private void Walk(SceneObject obj, UiRect rect, float alpha, bool blocks, bool interactable)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= MathUtil.Clamp01(group.alpha);
            // And-ing means a nested group cannot switch back on what an ancestor switched off.
            blocks &= group.blocksRaycasts;
            interactable &= group.interactable;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.Enabled && !g.IsDestroyed)
                _items.Add(new Item { Graphic = g, Alpha = alpha, Blocks = blocks, Interactable = interactable });

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyPending) continue;
            var childRect = child.GetComponent<UiRect>();
            if (childRect == null)
            {
                // A plain grouping object gets a rectangle that fills its parent: anchors 0 to 1
                // with no extra size make a 200 by 100 parent give a 200 by 100 child. The layout
                // below then replaces the object's own local X and Y.
                childRect = child.AddComponent<UiRect>();
                childRect.anchorMin = Vector2.Zero;
                childRect.anchorMax = Vector2.One;
                childRect.sizeDelta = Vector2.Zero;
            }
            childRect.Layout(rect.LocalMin, rect.Size);
            Walk(child, childRect, alpha, blocks, interactable);
        }
    }

    /// <summary>
    /// Insertion sort in place. The strict comparison keeps canvases of equal order in their
    /// present sequence, so overlapping ones don't swap between frames.
    /// </summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortOrder > c.sortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    // ---- Pointers -------------------------------------------------------------------------------------------

    /// <summary>The topmost graphic that catches the pointer at the pixel (origin bottom left), or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPixel) => HitItem(screenPixel) is int i ? _items[i].Graphic : null;

    /// <summary>
    /// Alpha plays no part here: a fully faded graphic still catches the pointer unless its group
    /// stops blocking or its raycastTarget is off.
    /// </summary>
    private int? HitItem(Vector2 p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.Blocks || !it.Graphic.raycastTarget) continue;
            if (it.Graphic.Rect.Contains(p)) return i;
        }
        return null;
    }

    /// <summary>
    /// A null result with hitSomething true means the point is covered but nothing there takes the
    /// press, which keeps it from becoming a look drag.
    /// </summary>
    private IPointerHandler? HandlerAt(Vector2 p, out bool hitSomething)
    {
        hitSomething = false;
        if (HitItem(p) is not int i) return null;
        hitSomething = true;
        if (!_items[i].Interactable) return null;
        for (var t = _items[i].Graphic.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IPointerHandler h && comps[k].Enabled && !comps[k].IsDestroyed) return h;
            // Checked after the canvas object's own components, so a handler on the canvas still
            // counts but none above it.
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void UpdatePointers()
    {
        DragLook = Vector2.Zero;
        for (int i = 0; i < MaxPointers; i++) _pointers[i].Used = false;
        IPointerHandler? hover = null;
        int count = Math.Min(_device.PointerCount, MaxPointers);
        for (int n = 0; n < count; n++)
        {
            var p = _device.GetPointer(n);
            int slot = Slot(p.Id);
            if (slot < 0) continue;
            ref var s = ref _pointers[slot];
            s.Used = true;
            var handler = HandlerAt(p.Position, out bool hit);
            // Only pointer 0 hovers; when it is absent, hover stays null and the old handler is
            // told it has left.
            if (p.Id == 0) hover = handler;
            if (p.Down && !s.Down)
            {
                s.Pressed = handler;
                s.Looking = !hit;
                s.Last = p.Position;
                if (handler != null) try { handler.OnPointerDown(p.Id, p.Position); } catch (Exception ex) { Fault(ex); }
            }
            else if (p.Down && s.Down)
            {
                // Drags go to the handler that took the press, even after the pointer has left it.
                var pressed = s.Pressed;
                if (pressed != null) try { pressed.OnPointerDrag(p.Id, p.Position); } catch (Exception ex) { Fault(ex); }
                else if (s.Looking) DragLook += (p.Position - s.Last) * _bindings.mouseDegreesPerPixel;
                s.Last = p.Position;
            }
            else if (!p.Down && s.Down) Release(ref s, p.Position, handler);
            // Updated last, since the branches above need the previous frame's value.
            s.Down = p.Down;
        }
        // Pointers that went away (a lifted finger) release what they held.
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var s = ref _pointers[i];
            if (s.Used || !s.Down) continue;
            // With no handler under it, the release reports false for being over the pressed one.
            Release(ref s, s.Last, null);
            s.Down = false;
        }
        if (hover != _hovered)
        {
            var old = _hovered;
            // Stored before the calls, so a handler that throws is not called again for the same
            // change next frame.
            _hovered = hover;
            try
            {
                old?.OnHover(false);
                hover?.OnHover(true);
            }
            catch (Exception ex) { Fault(ex); }
        }
    }

    private void Release(ref PointerState s, Vector2 at, IPointerHandler? over)
    {
        var pressed = s.Pressed;
        int id = s.Id;
        // Cleared before the handler runs, so the press is over even if the handler throws. The
        // caller resets Down.
        s.Pressed = null;
        s.Looking = false;
        if (pressed != null) try { pressed.OnPointerUp(id, at, over == pressed); } catch (Exception ex) { Fault(ex); }
    }

    /// <summary>
    /// Finds the slot holding this pointer's press, else claims the first free one, or returns -1
    /// when all eight are held.
    /// </summary>
    private int Slot(int id)
    {
        int free = -1;
        for (int i = 0; i < MaxPointers; i++)
        {
            if (_pointers[i].Id == id && (_pointers[i].Down || _pointers[i].Pressed != null)) return i;
            if (free < 0 && !_pointers[i].Down && _pointers[i].Pressed == null) free = i;
        }
        if (free >= 0) _pointers[free].Id = id;
        return free;
    }

    private void Fault(Exception ex) => _log.Error($"An interface handler failed: {ex.GetType().Name}: {ex.Message}");

    // ---- Drawing --------------------------------------------------------------------------------------------

    public void Paint(IRenderBackend backend)
    {
        Layout();
        _painter.Backend = backend;
        // Graphics flip Y with this: on a 720 pixel high screen, a pivot at 100 from the bottom is
        // drawn at 620 from the top.
        _painter.ScreenHeight = _screen.Height;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Alpha <= 0.001f) continue;
            if (_focusShown && it.Graphic == _focusGraphic) PaintFocusRing(it.Alpha);
            it.Graphic.Paint(_painter, it.Alpha);
        }
    }
}
