namespace Game.Platform.Controls;

/// <summary>
/// One named input axis written by an on-screen control (a joystick, a held button) and read by
/// the controllers through <see cref="VirtualControls"/>. An axis that has been unregistered can
/// still be written by whoever holds it, but nobody reads it any more.
/// </summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>The value last written, in -1..1.</summary>
    public float Value { get; private set; }

    /// <summary>Writes a new value; it is kept within -1..1 and NaN counts as 0.</summary>
    public void Update(float value) => Value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
}

/// <summary>
/// Something that adds to an axis while it is held, such as an on-screen pedal. Its value is read
/// every time the axis is read, so releasing it (value 0) takes effect at once.
/// </summary>
public interface IAxisSource
{
    string AxisName { get; }

    /// <summary>What it adds to its axis now; 0 when not held.</summary>
    float AxisValue { get; }
}
