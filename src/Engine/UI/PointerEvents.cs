using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One pointer event, as handed to the handler interfaces below. The UI reuses one instance per
/// pointer, so a handler reads what it needs during the call and keeps nothing.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Which pointer: the mouse, or one finger.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in window pixels with y down from the top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this pointer, in window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>The pointer in screen pixels with y up from the bottom-left corner.</summary>
    public Vector2 ScreenPosition => new(Position.X, ScreenSize.Y - Position.Y);

    /// <summary>The object whose graphic was hit when the pointer went down (null: none).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object whose graphic is under the pointer now.</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>True between drag begin and drag end.</summary>
    public bool IsDragging { get; internal set; }
}

// Handlers are looked up from the graphic that was hit, upwards through its ancestors, taking the
// first enabled component that implements the interface. The press decides who gets the release,
// the click and the drag of that pointer; a handler that is disabled or hidden meanwhile gets nothing.

/// <summary>Told when a pointer goes down on it.</summary>
public interface IPointerPressHandler
{
    void OnPointerPressed(PointerEvent e);
}

/// <summary>Told when a pointer that went down on it comes up again, wherever that is.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerReleased(PointerEvent e);
}

/// <summary>Told when a pointer went down and came up on it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClicked(PointerEvent e);
}

/// <summary>
/// Told when a pointer that went down on it moves further than <see cref="UiSystem.DragThreshold"/>
/// (drag began, then dragged), at every later move (dragged, even off the element), and when it
/// comes up (drag ended).
/// </summary>
public interface IDragHandler
{
    void OnDragBegan(PointerEvent e) { }
    void OnDragged(PointerEvent e);
    void OnDragEnded(PointerEvent e) { }
}
