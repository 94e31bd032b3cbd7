using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle (the nearest ancestor with a UiRect, or the
/// canvas). Units are canvas units, y up.
///
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> / <see cref="AnchorMax"/>: the anchor box, as fractions of the parent
/// rectangle (0,0 bottom-left, 1,1 top-right).</item>
/// <item><see cref="Size"/>: added to the anchor box's size. With both anchors at one point it is
/// simply the size; with anchors 0..1 it is how much larger than the parent (0 = same size).</item>
/// <item><see cref="Pivot"/>: the point of the rectangle (as fractions of it) that is placed, and
/// about which it scales.</item>
/// <item><see cref="Offset"/>: where the pivot sits relative to the anchor box's point at
/// <see cref="Pivot"/>. It is the object's local position (x, y), so moving the object moves the
/// element, and the object's local scale (x, y) scales it about its pivot, children included.
/// Rotation is not used by the UI.</item>
/// </list>
/// Nothing here is cached: a rectangle is worked out when asked for, from the current window size.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100f, 100f);

    /// <summary>The pivot's place relative to the anchors, in canvas units: the object's local position (x, y).</summary>
    public Vector2 Offset
    {
        get { var p = Owner.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Owner.LocalPosition = new Vector3(value, Owner.LocalPosition.Z);
    }

    /// <summary>The object's local scale (x, y).</summary>
    public Vector2 Scale
    {
        get { var s = Owner.LocalScale; return new Vector2(s.X, s.Y); }
        set => Owner.LocalScale = new Vector3(value, Owner.LocalScale.Z);
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas => UiLayout.RootCanvasOf(Owner);

    /// <summary>The rectangle in window pixels (y down). Without a canvas: as on a 1280x720 canvas at scale 1.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var frame = UiLayout.FrameOf(Owner, out var canvas);
            return UiLayout.ToScreen(frame, canvas);
        }
    }

    /// <summary>The rectangle's corners in canvas units (y up).</summary>
    public (Vector2 Min, Vector2 Max) CanvasBounds
    {
        get
        {
            var f = UiLayout.FrameOf(Owner, out _);
            return f.CanvasBounds;
        }
    }

    /// <summary>The rectangle in its own unscaled units, relative to its pivot.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds => UiLayout.LocalBoundsOf(this);

    /// <summary>A point relative to this element's pivot (its own units) in canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => UiLayout.FrameOf(Owner, out _).LocalToCanvas(local);

    /// <summary>A canvas point relative to this element's pivot, in its own (unscaled) units.</summary>
    public Vector2 CanvasToLocal(Vector2 canvas) => UiLayout.FrameOf(Owner, out _).CanvasToLocal(canvas);

    /// <summary>A window position (pixels, y down) relative to this element's pivot, in its own units (y up).</summary>
    public Vector2 WindowToLocal(Vector2 window)
    {
        var frame = UiLayout.FrameOf(Owner, out var canvas);
        return frame.CanvasToLocal(canvas?.WindowToCanvas(window) ?? UiLayout.DefaultWindowToCanvas(window));
    }

    public Vector2 LocalToWindow(Vector2 local)
    {
        var frame = UiLayout.FrameOf(Owner, out var canvas);
        var c = frame.LocalToCanvas(local);
        return canvas?.CanvasToWindow(c) ?? UiLayout.DefaultCanvasToWindow(c);
    }

    public bool ContainsWindowPoint(Vector2 window) => ScreenRect.Contains(window);

    /// <summary>Anchors and pivot at one point of the parent, with a size and an offset from that point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Size = size;
        Offset = offset;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> units on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-2f * inset);
        Offset = Vector2.Zero;
        return this;
    }
}

/// <summary>
/// One element's placement in canvas units: its pivot's place, its accumulated scale and its
/// rectangle relative to the pivot before scaling.
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Vector2 LocalMin, Vector2 LocalMax)
{
    public Vector2 LocalToCanvas(Vector2 local) => Origin + Scale * local;

    public Vector2 CanvasToLocal(Vector2 canvas)
    {
        var d = canvas - Origin;
        return new Vector2(Scale.X == 0f ? 0f : d.X / Scale.X, Scale.Y == 0f ? 0f : d.Y / Scale.Y);
    }

    public (Vector2 Min, Vector2 Max) CanvasBounds
    {
        get
        {
            var a = LocalToCanvas(LocalMin);
            var b = LocalToCanvas(LocalMax);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}

/// <summary>The layout arithmetic shared by rectangles, hit tests and the draw list.</summary>
internal static class UiLayout
{
    private static readonly Vector2 DefaultCanvasSize = new(1280f, 720f);

    public static UiFrame RootFrame(Vector2 canvasSize) => new(Vector2.Zero, Vector2.One, Vector2.Zero, canvasSize);

    public static UiFrame Child(in UiFrame parent, UiRect r)
    {
        var pSize = parent.LocalMax - parent.LocalMin;
        var aMin = parent.LocalMin + pSize * r.AnchorMin;
        var aMax = parent.LocalMin + pSize * r.AnchorMax;
        var size = aMax - aMin + r.Size;
        var anchorPoint = aMin + (aMax - aMin) * r.Pivot;
        var origin = parent.LocalToCanvas(anchorPoint + r.Offset);
        return new UiFrame(origin, parent.Scale * r.Scale, -size * r.Pivot, size * (Vector2.One - r.Pivot));
    }

    public static (Vector2 Min, Vector2 Max) LocalBoundsOf(UiRect r)
    {
        var f = FrameOf(r.Owner, out _);
        return (f.LocalMin, f.LocalMax);
    }

    /// <summary>The frame of an object, worked out from its root canvas down.</summary>
    public static UiFrame FrameOf(SceneObject obj, out Canvas? canvas)
    {
        UiFrame parentFrame;
        if (obj.Parent != null)
        {
            parentFrame = FrameOf(obj.Parent, out canvas);
        }
        else
        {
            canvas = null;
            parentFrame = RootFrame(DefaultCanvasSize);
        }
        if (canvas == null)
        {
            var own = obj.GetComponent<Canvas>();
            if (own != null)
            {
                canvas = own;
                return RootFrame(own.Size);
            }
        }
        var rect = obj.GetComponent<UiRect>();
        return rect != null ? Child(parentFrame, rect) : parentFrame;
    }

    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    public static ScreenRect ToScreen(in UiFrame frame, Canvas? canvas) =>
        canvas != null ? ToScreen(frame, canvas.ScaleFactor, canvas.ScreenSize.Y) : ToScreen(frame, 1f, DefaultCanvasSize.Y);

    public static ScreenRect ToScreen(in UiFrame frame, float scale, float screenHeight)
    {
        var (min, max) = frame.CanvasBounds;
        return new ScreenRect(min.X * scale, screenHeight - max.Y * scale, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }

    public static Vector2 DefaultWindowToCanvas(Vector2 w) => new(w.X, DefaultCanvasSize.Y - w.Y);
    public static Vector2 DefaultCanvasToWindow(Vector2 c) => new(c.X, DefaultCanvasSize.Y - c.Y);
}
