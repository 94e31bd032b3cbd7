using Engine;
using Engine.UI;
using Game.Platform.Controls;

namespace Game.Platform.Aircraft;

/// <summary>
/// An on-screen flight button: while a finger holds it, it adds <see cref="Value"/> to its named
/// axis of the virtual input ("Jump" for the helicopter's climb, "Throttle", "Vertical",
/// "Horizontal", "Yaw" for the aircraft). Letting go, or the button going away with its panel,
/// takes the value off at once. It needs a UI graphic on its object to be pressed.
///
/// Hooks: enabled - joins the virtual input; disabled - lets go and leaves it.
/// </summary>
public sealed class AxisHoldButton : Component, IAxisSource, IPointerPressHandler, IPointerReleaseHandler
{
    /// <summary>The axis it pushes.</summary>
    public string Axis = KeyboardLayout.JumpName;

    /// <summary>What it adds to the axis while held (1 climbs, -1 sinks).</summary>
    public float Value = 1f;

    private bool _held;
    private VirtualControls? _controls;

    string IAxisSource.AxisName => Axis;

    public float AxisValue => _held && IsActiveAndEnabled ? Value : 0f;

    /// <summary>Whether a finger holds it.</summary>
    public bool Held => _held;

    public void Press()
    {
        if (IsActiveAndEnabled) _held = true;
    }

    public void Release() => _held = false;

    void IPointerPressHandler.OnPointerPressed(PointerEvent e) => Press();

    void IPointerReleaseHandler.OnPointerReleased(PointerEvent e) => Release();

    protected override void OnEnabled()
    {
        _controls = VirtualControls.Of(Runtime);
        _controls.AddSource(this);
    }

    protected override void OnDisabled()
    {
        _held = false;
        _controls?.RemoveSource(this);
    }
}
