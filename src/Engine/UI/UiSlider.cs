namespace Engine.UI;

/// <summary>
/// A bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: a loading bar, or
/// (while interactable) a control the player drags. The value is always clamped, so a bar pushed
/// past its end reads exactly <see cref="MaxValue"/>; with <see cref="WholeNumbers"/> it is rounded.
/// It shows itself through <see cref="Fill"/> (its fill amount becomes the normalised value; give
/// that image a horizontal fill) and <see cref="Handle"/> (anchored along the bar).
/// Dragging runs left to right across the slider's own rectangle.
/// </summary>
public sealed class UiSlider : UiControl, IDragHandler
{
    [Copied] private float _min;
    [Copied] private float _max = 1f;
    [Copied] private float _value;
    [Copied] private bool _wholeNumbers;

    public UiImage? Fill;
    public UiRect? Handle;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _min;
        set { _min = Sanitize(value, 0f); Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = Sanitize(value, 1f); Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
            return hi - lo <= 0f ? 0f : (_value - lo) / (hi - lo);
        }
        set
        {
            float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
            float t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Value = t >= 1f ? hi : lo + (hi - lo) * t;
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerPressed(PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (IsPressed) SetFromPointer(e);
    }

    public void OnDragged(PointerEvent e)
    {
        if (IsPressed && Interactable) SetFromPointer(e);
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    private void SetFromPointer(PointerEvent e)
    {
        var rect = Owner.GetComponent<UiRect>()?.ScreenRect;
        if (rect is not { Width: > 0f } r) return;
        NormalizedValue = (e.Position.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        float clamped = Clamp(value);
        bool changed = clamped != _value;
        _value = clamped;
        UpdateVisuals();
        if (changed && notify) Notify(ValueChanged, _value);
    }

    private float Clamp(float value)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        if (float.IsNaN(value)) value = lo;
        if (_wholeNumbers) value = MathF.Round(value, MidpointRounding.AwayFromZero);
        // Clamp last, so a rounded or overshooting value still lands exactly on an end.
        return value >= hi ? hi : value <= lo ? lo : value;
    }

    private static float Sanitize(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Fill.Exists()) Fill!.FillAmount = t;
        if (Handle.Exists())
        {
            Handle!.AnchorMin = Handle.AnchorMin with { X = t };
            Handle.AnchorMax = Handle.AnchorMax with { X = t };
        }
    }
}
