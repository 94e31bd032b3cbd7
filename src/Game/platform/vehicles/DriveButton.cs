using Engine;
using Engine.UI;
using Game.Platform.Controls;

namespace Game.Platform.Vehicles;

/// <summary>
/// An on-screen vehicle button: gas, brake, left, right, handbrake. While held
/// (<see cref="pressing"/>) it adds <see cref="Value"/> to its axis of the virtual input, which the
/// vehicle reads; releasing it takes that away at once. Setting <see cref="pressing"/> false from
/// code releases it exactly like a lifted finger. It needs a UI graphic on its object to be
/// pressed by a pointer.
///
/// Hooks: when created it becomes <see cref="ins"/> (so <see cref="ins"/> is the button created
/// last); when enabled it joins the virtual input; when disabled it lets go and leaves it.
/// </summary>
public sealed class DriveButton : Component, IAxisSource, IPointerPressHandler, IPointerReleaseHandler
{
    /// <summary>The on-screen vehicle button created last.</summary>
    public static DriveButton? ins;

    /// <summary>The axis it drives ("Vertical" for the pedals, "Horizontal" for steering, "Jump" for the handbrake).</summary>
    public string Axis = KeyboardLayout.VerticalName;

    /// <summary>What it adds to the axis while held (1 for gas, -1 for brake).</summary>
    public float Value = 1f;

    /// <summary>Whether a finger holds it.</summary>
    [NotCopied] public bool pressing;

    private VirtualControls? _controls;

    string IAxisSource.AxisName => Axis;

    /// <summary>What it adds to its axis now: <see cref="Value"/> while held and enabled, else 0.</summary>
    public float AxisValue => pressing && IsActiveAndEnabled ? Value : 0f;

    /// <summary>A finger goes down on it.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled) pressing = true;
    }

    /// <summary>The finger is lifted.</summary>
    public void Release() => pressing = false;

    void IPointerPressHandler.OnPointerPressed(PointerEvent e) => Press();

    void IPointerReleaseHandler.OnPointerReleased(PointerEvent e) => Release();

    protected override void OnCreated() => ins = this;

    protected override void OnEnabled()
    {
        _controls = VirtualControls.Of(Runtime);
        _controls.AddSource(this);
    }

    protected override void OnDisabled()
    {
        pressing = false;
        _controls?.RemoveSource(this);
    }
}
