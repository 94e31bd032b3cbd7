using System.Numerics;
using Engine;
using Engine.UI;
using Game.Platform.Controls;

namespace Game.Gameplay;

/// <summary>
/// An on-screen drag joystick. It sits on the knob, a UI element whose parent is the joystick's
/// base, and writes two named virtual axes: dragging moves the knob after the pointer (along the
/// driven axes, at most <see cref="MovementRange"/> units from its start), and each axis reads
/// the knob's offset divided by <see cref="MovementRange"/>, so within -1..1; lifting the pointer
/// puts the knob back and the axes to 0. It works the same with the mouse and with touches.
///
/// Hooks: enabled - remembers the knob's start and registers (or shares) its axes; disabled -
/// puts the knob back, zeroes its axes and unregisters the axes it registered itself.
/// </summary>
public sealed class ScreenJoystick : Component, IPointerPressHandler, IDragHandler, IPointerReleaseHandler
{
    public enum AxisOption
    {
        Both = 0,
        OnlyHorizontal = 1,
        OnlyVertical = 2,
    }

    public int MovementRange = 100;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>The knob's local position when the joystick was enabled.</summary>
    [NotCopied] public Vector3 m_StartPos;
    [NotCopied] public bool m_UseX;
    [NotCopied] public bool m_UseY;
    [NotCopied] public VirtualAxis? m_HorizontalVirtualAxis;
    [NotCopied] public VirtualAxis? m_VerticalVirtualAxis;

    // Which axes this joystick registered itself (and so may unregister): a shared axis stays.
    private bool _ownsHorizontal;
    private bool _ownsVertical;
    private bool _warnedRange;
    private bool _warnedBase;

    protected override void OnEnabled()
    {
        m_StartPos = Owner.LocalPosition;
        CreateVirtualAxes();
    }

    protected override void OnDisabled()
    {
        // A joystick switched off mid-drag gets no release: let go of the knob here, so that the
        // next enable starts from the centre and no stale value stays on the axes.
        Owner.LocalPosition = m_StartPos;
        UpdateVirtualAxes(m_StartPos);

        var controls = VirtualControls.Of(Runtime);
        if (_ownsHorizontal) UnregisterIfOurs(controls, m_HorizontalVirtualAxis);
        if (_ownsVertical) UnregisterIfOurs(controls, m_VerticalVirtualAxis);
        _ownsHorizontal = _ownsVertical = false;
        m_HorizontalVirtualAxis = m_VerticalVirtualAxis = null;
    }

    /// <summary>Finds or makes the axes this joystick drives.</summary>
    public void CreateVirtualAxes()
    {
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        var controls = VirtualControls.Of(Runtime);
        if (m_UseX) m_HorizontalVirtualAxis = FindOrRegister(controls, horizontalAxisName, out _ownsHorizontal);
        if (m_UseY) m_VerticalVirtualAxis = FindOrRegister(controls, verticalAxisName, out _ownsVertical);
    }

    /// <summary>Writes the driven axes from a knob position: its offset from the start over the range.</summary>
    public void UpdateVirtualAxes(Vector3 value)
    {
        var delta = value - m_StartPos;
        float range = MovementRange;
        if (range <= 0f)
        {
            // A range of 0 or less would divide by nothing: the axes stay at rest.
            delta = Vector3.Zero;
            range = 1f;
        }
        if (m_UseX) m_HorizontalVirtualAxis?.Update(delta.X / range);
        if (m_UseY) m_VerticalVirtualAxis?.Update(delta.Y / range);
    }

    public void OnPointerPressed(PointerEvent e) => Log.Info("pressing???");

    public void OnDragged(PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        if (MovementRange <= 0)
        {
            if (!_warnedRange) Log.Warning($"{this}: the movement range is {MovementRange}; the joystick does not move.");
            _warnedRange = true;
            return;
        }
        if (!TryPointerOffset(e.Position, out var d)) return;

        var v = new Vector3(m_UseX ? MathF.Truncate(d.X) : 0f, m_UseY ? MathF.Truncate(d.Y) : 0f, 0f);
        float length = v.Length();
        if (length > MovementRange) v *= MovementRange / length;
        Owner.LocalPosition = m_StartPos + v;
        UpdateVirtualAxes(Owner.LocalPosition);
    }

    public void OnPointerReleased(PointerEvent e)
    {
        Owner.LocalPosition = m_StartPos;
        UpdateVirtualAxes(m_StartPos);
    }

    /// <summary>
    /// Where the pointer is relative to the knob's start, in the base's local units (y up): the
    /// knob's local position is an offset in those units.
    /// </summary>
    private bool TryPointerOffset(Vector2 windowPosition, out Vector2 offset)
    {
        offset = default;
        var knob = Owner.GetComponent<UiRect>();
        var baseRect = Owner.Parent?.GetComponent<UiRect>();
        if (knob == null || baseRect == null)
        {
            if (!_warnedBase) Log.Warning($"{this}: the knob needs a UI rectangle and a base with one as its parent.");
            _warnedBase = true;
            return false;
        }
        var pointer = baseRect.WindowToLocal(windowPosition);
        var knobPivot = baseRect.CanvasToLocal(knob.LocalToCanvas(Vector2.Zero));
        var current = new Vector2(Owner.LocalPosition.X, Owner.LocalPosition.Y);
        var start = new Vector2(m_StartPos.X, m_StartPos.Y);
        // The knob's pivot in base units, moved back from where the knob is now to its start.
        offset = pointer - (knobPivot - current + start);
        return true;
    }

    private VirtualAxis? FindOrRegister(VirtualControls controls, string name, out bool registeredHere)
    {
        registeredHere = false;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"{this}: an axis it should drive has no name; that axis is left alone.");
            return null;
        }
        var existing = controls.GetRegisteredAxis(name);
        if (existing != null) return existing;
        registeredHere = true;
        return controls.RegisterAxis(name);
    }

    // Only while the name still holds this very axis: someone may have put another one there since.
    private static void UnregisterIfOurs(VirtualControls controls, VirtualAxis? axis)
    {
        if (axis != null && ReferenceEquals(controls.GetRegisteredAxis(axis.Name), axis)) controls.Unregister(axis.Name);
    }
}
