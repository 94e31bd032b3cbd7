namespace Engine.UI;

/// <summary>
/// Something the UI draws in its object's rectangle: an image or a text. A graphic is drawn, and
/// can be hit by pointers, only while its object is active in the hierarchy, the component is
/// enabled, and it lies under an enabled canvas.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? _rect;

    public UiColor Color = UiColor.White;

    /// <summary>Whether pointers hit this graphic (and so reach the handlers on its object and above).</summary>
    public bool RaycastTarget = true;

    /// <summary>The object's rectangle; one is added when the object has none.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is { IsDestroyed: false } && _rect.Owner == Owner) return _rect;
            _rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
            return _rect;
        }
    }

    public ScreenRect ScreenRect => Rect.ScreenRect;
}

/// <summary>How a filled image shows only part of itself.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (anything else reads as Left), vertical
/// fills Bottom or Top (anything else reads as Bottom); a radial fill starts pointing that way.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// What the backend draws for a (possibly partly) filled image.
/// <para>For None, Horizontal and Vertical: <see cref="Rect"/> is the visible part in window pixels
/// and <see cref="UvMin"/>..<see cref="UvMax"/> the matching part of the sprite (0..1, v down).</para>
/// <para>For Radial360: the whole <see cref="Rect"/> clipped to a pie slice that starts at
/// <see cref="StartAngle"/> and sweeps <see cref="SweepAngle"/>, both in degrees on screen:
/// 0 points right, 90 points down, positive sweeps turn clockwise as seen on screen.</para>
/// </summary>
public readonly record struct FillGeometry(FillMethod Method, ScreenRect Rect, System.Numerics.Vector2 UvMin, System.Numerics.Vector2 UvMax, float StartAngle, float SweepAngle)
{
    public bool IsEmpty => Method == FillMethod.Radial360 ? SweepAngle == 0f : Rect.Width <= 0f || Rect.Height <= 0f;
}
