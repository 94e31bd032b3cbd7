using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Input;

namespace Engine.UI;

/// <summary>One graphic to draw, in draw order, as the backend reads it.</summary>
/// <param name="Graphic">A <see cref="UiImage"/> or a <see cref="UiText"/>.</param>
/// <param name="Rect">Its rectangle in window pixels (y down).</param>
/// <param name="PixelScale">Window pixels per unit of the graphic (canvas scale times the object's scale): font sizes multiply by Y.</param>
/// <param name="Tint">The state colour of a control on the same object (white without one); multiply it with the graphic's colour.</param>
public readonly record struct UiDrawItem(UiGraphic Graphic, Canvas Canvas, ScreenRect Rect, Vector2 PixelScale, UiColor Tint);

/// <summary>
/// The UI of one running engine: the live canvases, pointer events for them, hit tests and the
/// draw list. Reach it with <see cref="Of"/>; the first canvas that comes alive sets it up.
///
/// Pointer events (once per frame, right after input is read, whatever the time scale):
/// <list type="bullet">
/// <item>A pointer hits the topmost graphic that is a raycast target under it: canvases by sorting
/// order, then within a canvas later in the hierarchy on top (children over their parents, later
/// siblings over earlier ones).</item>
/// <item>Going down: press to the press handler; the release, click and drag handlers are chosen
/// at the same moment and kept for that pointer (capture).</item>
/// <item>Moving while down: past <see cref="DragThreshold"/> pixels from the press, drag begins;
/// every later move is a drag, wherever the pointer is.</item>
/// <item>Coming up (or the pointer vanishing): release, then click if the pointer is over the
/// same click handler that got the down, then drag end.</item>
/// <item>A captured handler that is switched off, hidden or destroyed while the pointer is down gets
/// nothing more from that pointer, even if it comes back before the release.</item>
/// </list>
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, UiSystem> Systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _drawList = new();
    private readonly List<UiDrawItem> _hitList = new();
    private readonly List<UiControl> _hovered = new();
    private readonly Dictionary<int, PointerRecord> _pointers = new();
    private readonly List<int> _vanished = new();
    private bool _hitListStale = true;
    private bool _inDispatch;

    private UiSystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        runtime.PointerDispatch += Dispatch;
    }

    public static UiSystem Of(EngineRuntime runtime) => Systems.GetValue(runtime, static r => new UiSystem(r));

    public EngineRuntime Runtime { get; }

    /// <summary>How far (window pixels) a pointer must move while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The live canvases, in draw order after the last draw list or dispatch.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _hitListStale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _hitListStale = true;
    }

    // =========================================================== queries

    /// <summary>True when a pointer at this window position (pixels, y down) would hit the UI.</summary>
    public bool PointerOverUi(Vector2 windowPosition) => Raycast(windowPosition) != null;

    /// <summary>The topmost raycast-target graphic at this window position, or null.</summary>
    public UiGraphic? Raycast(Vector2 windowPosition)
    {
        if (!_inDispatch) _hitListStale = true;
        return HitTest(windowPosition);
    }

    /// <summary>True while pointer <paramref name="pointerId"/> is held after going down on the UI.</summary>
    public bool IsPointerCaptured(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var r) && r.Down && r.PressedObject != null;

    /// <summary>
    /// Every visible graphic of the live root canvases in draw order (lower sorting order first;
    /// inside a canvas, parents before children and earlier siblings first). The list is reused:
    /// read it before asking again.
    /// </summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        Collect(_drawList, raycastTargetsOnly: false);
        return _drawList;
    }

    // =========================================================== walking the canvases

    private void Collect(List<UiDrawItem> output, bool raycastTargetsOnly)
    {
        output.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed || !canvas.IsRoot) continue;
            float scale = canvas.ScaleFactor;
            var walk = new Walk(output, canvas, scale, canvas.ScreenSize.Y, raycastTargetsOnly);
            walk.Visit(canvas.Owner, UiLayout.RootFrame(canvas.Size));
        }
    }

    private readonly struct Walk(List<UiDrawItem> output, Canvas canvas, float scale, float screenHeight, bool raycastTargetsOnly)
    {
        public void Visit(SceneObject obj, UiFrame frame)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGraphic g || !g.IsActiveAndEnabled || g.IsDestroyed) continue;
                if (raycastTargetsOnly && !g.RaycastTarget) continue;
                var control = obj.GetComponent<UiControl>();
                var tint = control != null ? control.CurrentTint : UiColor.White;
                output.Add(new UiDrawItem(g, canvas, UiLayout.ToScreen(frame, scale, screenHeight), frame.Scale * scale, tint));
            }
            for (int i = 0; i < obj.ChildCount; i++)
            {
                var child = obj.GetChild(i);
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                var rect = child.GetComponent<UiRect>();
                Visit(child, rect != null ? UiLayout.Child(frame, rect) : frame);
            }
        }
    }

    /// <summary>Stable insertion sort by sorting order; equal orders keep the order they came alive in.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private UiGraphic? HitTest(Vector2 position)
    {
        if (_hitListStale)
        {
            Collect(_hitList, raycastTargetsOnly: true);
            _hitListStale = false;
        }
        for (int i = _hitList.Count - 1; i >= 0; i--)
            if (_hitList[i].Rect.Contains(position)) return _hitList[i].Graphic;
        return null;
    }

    // =========================================================== pointer dispatch

    private sealed class PointerRecord
    {
        public readonly PointerEvent Event = new();
        public bool Down;
        public bool Dragging;
        public long SeenFrame;
        public Vector2 Position;
        public SceneObject? PressedObject;
        public Component? PressHandler, ReleaseHandler, ClickHandler, DragHandler;
    }

    private void Dispatch(InputState input)
    {
        _inDispatch = true;
        _hitListStale = true;
        try
        {
            long frame = Runtime.Clock.FrameCount;
            ClearHover();
            var pointers = input.Pointers;
            for (int i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                if (!_pointers.TryGetValue(p.Id, out var rec))
                {
                    rec = new PointerRecord { Position = p.Position };
                    _pointers[p.Id] = rec;
                }
                rec.SeenFrame = frame;
                DropLostHandlers(rec);
                var hit = HitTest(p.Position)?.Owner;
                MarkHover(hit);
                Fill(rec, p.Id, p.Position, input.ScreenSize, hit);
                if (p.Down && !rec.Down) Press(rec, hit);
                else if (p.Down) Move(rec);
                else if (rec.Down) Release(rec, hit);
                rec.Position = p.Position;
            }

            // A pointer that vanished while down (a touch that ended) is released where it was last seen.
            _vanished.Clear();
            foreach (var (id, rec) in _pointers)
                if (rec.SeenFrame != frame) _vanished.Add(id);
            foreach (int id in _vanished)
            {
                var rec = _pointers[id];
                _pointers.Remove(id);
                if (!rec.Down) continue;
                var hit = HitTest(rec.Position)?.Owner;
                Fill(rec, id, rec.Position, input.ScreenSize, hit);
                Release(rec, hit);
            }
        }
        finally
        {
            _inDispatch = false;
        }
    }

    /// <summary>A captured handler that was switched off, hidden or destroyed loses this pointer for good.</summary>
    private static void DropLostHandlers(PointerRecord rec)
    {
        if (!rec.Down) return;
        if (!Alive(rec.PressHandler)) rec.PressHandler = null;
        if (!Alive(rec.ReleaseHandler)) rec.ReleaseHandler = null;
        if (!Alive(rec.ClickHandler)) rec.ClickHandler = null;
        if (!Alive(rec.DragHandler)) rec.DragHandler = null;
    }

    private static void Fill(PointerRecord rec, int id, Vector2 position, Vector2 screenSize, SceneObject? hit)
    {
        var e = rec.Event;
        e.PointerId = id;
        e.Delta = position - rec.Position;
        e.Position = position;
        e.ScreenSize = screenSize;
        e.CurrentObject = hit;
        e.IsDragging = rec.Dragging;
    }

    private void Press(PointerRecord rec, SceneObject? hit)
    {
        var e = rec.Event;
        rec.Down = true;
        rec.Dragging = false;
        rec.PressedObject = hit;
        rec.PressHandler = FindHandler<IPointerPressHandler>(hit);
        rec.ReleaseHandler = FindHandler<IPointerReleaseHandler>(hit);
        rec.ClickHandler = FindHandler<IPointerClickHandler>(hit);
        rec.DragHandler = FindHandler<IDragHandler>(hit);
        e.PressPosition = e.Position;
        e.PressedObject = hit;
        e.IsDragging = false;
        if (Alive(rec.PressHandler)) Deliver(rec.PressHandler!, e, static (c, ev) => ((IPointerPressHandler)c).OnPointerPressed(ev), "press");
    }

    private void Move(PointerRecord rec)
    {
        var e = rec.Event;
        if (e.Delta == Vector2.Zero) return;
        if (!Alive(rec.DragHandler)) return;
        if (!rec.Dragging)
        {
            if (Vector2.Distance(e.Position, e.PressPosition) < DragThreshold) return;
            rec.Dragging = true;
            e.IsDragging = true;
            Deliver(rec.DragHandler!, e, static (c, ev) => ((IDragHandler)c).OnDragBegan(ev), "drag begin");
            if (!Alive(rec.DragHandler)) return;
        }
        Deliver(rec.DragHandler!, e, static (c, ev) => ((IDragHandler)c).OnDragged(ev), "drag");
    }

    private void Release(PointerRecord rec, SceneObject? hit)
    {
        var e = rec.Event;
        rec.Down = false;
        if (Alive(rec.ReleaseHandler)) Deliver(rec.ReleaseHandler!, e, static (c, ev) => ((IPointerReleaseHandler)c).OnPointerReleased(ev), "release");
        if (rec.ClickHandler != null && Alive(rec.ClickHandler))
        {
            _hitListStale = true; // the release may have changed what is shown
            var over = FindHandler<IPointerClickHandler>(HitTest(e.Position)?.Owner);
            if (ReferenceEquals(over, rec.ClickHandler))
                Deliver(rec.ClickHandler, e, static (c, ev) => ((IPointerClickHandler)c).OnPointerClicked(ev), "click");
        }
        if (rec.Dragging && Alive(rec.DragHandler))
        {
            e.IsDragging = false;
            Deliver(rec.DragHandler!, e, static (c, ev) => ((IDragHandler)c).OnDragEnded(ev), "drag end");
        }
        rec.Dragging = false;
        rec.PressedObject = null;
        rec.PressHandler = rec.ReleaseHandler = rec.ClickHandler = rec.DragHandler = null;
    }

    private void Deliver(Component handler, PointerEvent e, Action<Component, PointerEvent> call, string what)
    {
        _hitListStale = true;
        try { call(handler, e); }
        catch (Exception ex) { Runtime.Log.Error($"{handler}: pointer {what} handler failed.", ex); }
    }

    private static bool Alive(Component? c) => c is { IsDestroyed: false, IsActiveAndEnabled: true };

    /// <summary>The first enabled component implementing T on the object or its ancestors, up to its canvas.</summary>
    private static Component? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            bool isCanvas = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && Alive(c)) return c;
                if (c is Canvas) isCanvas = true;
            }
            if (isCanvas) break;
        }
        return null;
    }

    private void ClearHover()
    {
        foreach (var c in _hovered) c.IsHovered = false;
        _hovered.Clear();
    }

    private void MarkHover(SceneObject? hit)
    {
        if (FindHandler<UiControl>(hit) is not UiControl control || control.IsHovered) return;
        control.IsHovered = true;
        _hovered.Add(control);
    }
}
