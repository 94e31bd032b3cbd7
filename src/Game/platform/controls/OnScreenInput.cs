using Engine;

namespace Game.Platform.Controls;

/// <summary>
/// The reading face of <see cref="VirtualControls"/>: what a controller sees of an axis or a
/// button, the on-screen controls and the keyboard together. Reading a name nobody registered
/// is allowed every step and gives 0 (or the keyboard's part), without a log line.
/// </summary>
public sealed class OnScreenInput
{
    private readonly VirtualControls _controls;

    internal OnScreenInput(VirtualControls controls) => _controls = controls;

    /// <summary>The input of this runtime.</summary>
    public static OnScreenInput Of(EngineRuntime runtime) => VirtualControls.Of(runtime).Input;

    /// <summary>The axis value in -1..1: the on-screen controls plus the keyboard.</summary>
    public float GetAxis(string name) => Math.Clamp(_controls.GetVirtualAxis(name) + _controls.KeyboardAxis(name), -1f, 1f);

    public bool GetButton(string name) => _controls.IsButtonDown(name);

    /// <summary>Whether the button went down during this frame.</summary>
    public bool GetButtonPressed(string name) => _controls.WasButtonPressed(name);
}
