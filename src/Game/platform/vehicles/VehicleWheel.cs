using Engine;

namespace Game.Platform.Vehicles;

/// <summary>
/// One wheel of a vehicle, on the object that draws it. Where the object stands in the vehicle's
/// template is the wheel's mount: the top of its suspension travel. The vehicle controller moves
/// the object up and down with the suspension, turns it with the steering and spins it.
/// </summary>
public sealed class VehicleWheel : Component
{
    public float Radius = 0.35f;

    /// <summary>Whether the steering turns this wheel.</summary>
    public bool Steers;

    /// <summary>Whether the engine drives this wheel.</summary>
    public bool Driven = true;

    /// <summary>Whether the handbrake holds this wheel.</summary>
    public bool Handbrake = true;

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>How far the suspension is pressed in, 0 (hanging) to 1 (fully in).</summary>
    public float Compression { get; internal set; }
}
