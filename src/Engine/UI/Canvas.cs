using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaling
{
    /// <summary>One canvas unit is one window pixel, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>
    /// The canvas is scaled by a blend of the width and height ratios, weighted by
    /// <see cref="Canvas.MatchWidthOrHeight"/> in log space:
    /// scale = (w / refW)^(1 - m) * (h / refH)^m. With m = 0.5 this is the geometric mean,
    /// so a window twice as wide and as high gives scale 2, and 2560x720 gives scale sqrt(2).
    /// </summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI: every object below it with a <see cref="UiRect"/> is laid out
/// inside the window and its images and texts are drawn over the 3D scene. Canvases are drawn in
/// <see cref="SortingOrder"/> (higher on top; equal orders in the order they came alive).
///
/// Canvas units: x right and y up from the window's bottom-left corner; the canvas is
/// <see cref="Size"/> units large, the reference resolution stretched to the window's aspect.
/// A canvas below another canvas is just a container of the outer one.
///
/// Hooks: enabled registers the canvas with the runtime's <see cref="UiSystem"/> (which then starts
/// handing pointer events to the UI); disabled takes it out again.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    public Vector2 ReferenceResolution = new(1280f, 720f);
    public CanvasScaling Scaling = CanvasScaling.ScaleWithScreenSize;

    /// <summary>0 follows the width, 1 the height, 0.5 (default) both equally.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>The window size in pixels (the reference resolution while not in a running engine).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var size = Owner?.Runtime?.Input.ScreenSize ?? ValidReference;
            return size.X > 0f && size.Y > 0f ? size : ValidReference;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Scaling == CanvasScaling.ConstantPixelSize) return 1f;
            var screen = ScreenSize;
            var reference = ValidReference;
            float m = float.IsNaN(MatchWidthOrHeight) ? 0.5f : Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            double log = (1 - m) * Math.Log(screen.X / reference.X) + m * Math.Log(screen.Y / reference.Y);
            return (float)Math.Max(1e-4, Math.Exp(log));
        }
    }

    /// <summary>The canvas size in canvas units: the window size divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>True when no canvas sits above this one (only such canvases are drawn on their own).</summary>
    public bool IsRoot
    {
        get
        {
            for (var o = Owner.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>A window position (pixels, y down) in canvas units (y up).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        float s = ScaleFactor;
        return new Vector2(window.X / s, (ScreenSize.Y - window.Y) / s);
    }

    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(canvas.X * s, ScreenSize.Y - canvas.Y * s);
    }

    private Vector2 ValidReference =>
        ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f ? ReferenceResolution : new Vector2(1280f, 720f);

    protected internal override void OnEnabled() => UiSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => UiSystem.Of(Runtime).Unregister(this);
}
