using System.Numerics;
using Engine.Rendering;

namespace Content.Vehicles;

/// <summary>What a vehicle is, which decides its controls, its camera and how it is driven.</summary>
public enum VehicleRole { Car, Bus, Tractor, Jeep, StuntCar, FlyingCar, Aircraft }

/// <summary>A wheel: its centre (at rest), size, and whether it steers and is driven.</summary>
public readonly record struct WheelSpot(string Name, Vector3 Centre, float Diameter, float Width, bool Steers, bool Driven);

/// <summary>
/// The design of one of the ten vehicles: its look (the body builder), where its door hangs,
/// where the driver stands to get in and sits, its wheels and the box its body collides with.
/// Positions are in the vehicle's own space: x right, y up from the ground, z forward.
/// </summary>
public sealed class VehicleDesign
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required VehicleRole Role { get; init; }

    /// <summary>The collision box of the body (centre and full size).</summary>
    public required Vector3 HullCentre { get; init; }
    public required Vector3 HullSize { get; init; }

    /// <summary>The door's hinge. The panel hangs back from it along -z (or, for a flip door, across -x).</summary>
    public required Vector3 DoorHinge { get; init; }
    public required Vector3 DoorSize { get; init; }
    public required Material DoorPaint { get; init; }

    /// <summary>A canopy that rolls open about its hinge's z axis instead of swinging about y.</summary>
    public bool FlipDoor { get; init; }

    /// <summary>Where the driver sits (the character's feet, facing forward).</summary>
    public required Vector3 Seat { get; init; }

    /// <summary>Where the character stands to open the door, facing the vehicle.</summary>
    public required Vector3 Handle { get; init; }

    public float Mass { get; init; } = 1200f;
    public IReadOnlyList<WheelSpot> Wheels { get; init; } = [];

    /// <summary>Builds the look of the vehicle under the given object ("Body").</summary>
    public required Action<Engine.SceneObject> BuildBody { get; init; }

    public bool IsAircraft => Role == VehicleRole.Aircraft;

    public override string ToString() => $"{Index} {Name} ({Role})";
}
