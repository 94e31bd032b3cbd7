namespace Game.Platform.Vehicles;

/// <summary>The kinds of vehicle the game drives on its wheels.</summary>
public enum VehicleKind { Car, Bus, Jeep, Tractor }

/// <summary>
/// How one kind of vehicle drives: its weight, engine, brakes, steering, suspension and grip.
/// <see cref="VehicleController.ApplyPreset"/> copies these onto a controller (and its rigid body).
/// </summary>
public sealed record VehiclePreset
{
    public required VehicleKind Kind { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Speed the engine tops out near, m/s.</summary>
    public required float MaxSpeed { get; init; }

    /// <summary>Top speed in reverse, m/s.</summary>
    public required float MaxReverseSpeed { get; init; }

    /// <summary>Pull of the engine at standstill, newtons (shared by the driven wheels).</summary>
    public required float EngineForce { get; init; }

    /// <summary>Braking force, newtons (shared by all wheels).</summary>
    public required float BrakeForce { get; init; }

    /// <summary>Front wheel angle at full lock at low speed, degrees.</summary>
    public required float MaxSteerAngle { get; init; }

    /// <summary>Share of the lock still available at top speed (0..1).</summary>
    public required float HighSpeedSteerShare { get; init; }

    /// <summary>How fast the wheels turn to the wanted angle, degrees per second.</summary>
    public required float SteerSpeed { get; init; }

    /// <summary>Suspension travel, metres.</summary>
    public required float SuspensionTravel { get; init; }

    /// <summary>Spring rate per wheel, N/m.</summary>
    public required float SpringRate { get; init; }

    /// <summary>Damping per wheel, N·s/m.</summary>
    public required float Damping { get; init; }

    /// <summary>Sideways grip as a share of the load on a tyre.</summary>
    public required float Grip { get; init; }

    /// <summary>Air drag coefficient: force = coefficient × speed².</summary>
    public required float AirDrag { get; init; }

    /// <summary>Rolling resistance: force = coefficient × speed.</summary>
    public required float RollingResistance { get; init; }

    /// <summary>Height of the centre of mass above the vehicle's origin, metres (low keeps it on its wheels).</summary>
    public required float CentreOfMassHeight { get; init; }

    /// <summary>A nimble town car: about 40 m/s flat out.</summary>
    public static VehiclePreset Car { get; } = new()
    {
        Kind = VehicleKind.Car, Mass = 1200f, MaxSpeed = 43f, MaxReverseSpeed = 8f,
        EngineForce = 6500f, BrakeForce = 14000f,
        MaxSteerAngle = 34f, HighSpeedSteerShare = 0.3f, SteerSpeed = 160f,
        SuspensionTravel = 0.3f, SpringRate = 30000f, Damping = 3200f, Grip = 1.25f,
        AirDrag = 0.45f, RollingResistance = 18f, CentreOfMassHeight = 0.2f,
    };

    /// <summary>A city bus: heavy, slow to speed up, wide turns.</summary>
    public static VehiclePreset Bus { get; } = new()
    {
        Kind = VehicleKind.Bus, Mass = 9000f, MaxSpeed = 23f, MaxReverseSpeed = 5f,
        EngineForce = 26000f, BrakeForce = 80000f,
        MaxSteerAngle = 28f, HighSpeedSteerShare = 0.35f, SteerSpeed = 90f,
        SuspensionTravel = 0.3f, SpringRate = 190000f, Damping = 24000f, Grip = 1.05f,
        AirDrag = 3.2f, RollingResistance = 140f, CentreOfMassHeight = 0.6f,
    };

    /// <summary>An off-road jeep: quick off the mark, soft long suspension, all wheels driven in its template.</summary>
    public static VehiclePreset Jeep { get; } = new()
    {
        Kind = VehicleKind.Jeep, Mass = 1800f, MaxSpeed = 33f, MaxReverseSpeed = 8f,
        EngineForce = 10000f, BrakeForce = 20000f,
        MaxSteerAngle = 36f, HighSpeedSteerShare = 0.35f, SteerSpeed = 150f,
        SuspensionTravel = 0.45f, SpringRate = 36000f, Damping = 4200f, Grip = 1.2f,
        AirDrag = 0.9f, RollingResistance = 30f, CentreOfMassHeight = 0.3f,
    };

    /// <summary>A farm tractor: strong pull, very low top speed, tight lock.</summary>
    public static VehiclePreset Tractor { get; } = new()
    {
        Kind = VehicleKind.Tractor, Mass = 3500f, MaxSpeed = 11f, MaxReverseSpeed = 4f,
        EngineForce = 18000f, BrakeForce = 40000f,
        MaxSteerAngle = 42f, HighSpeedSteerShare = 0.6f, SteerSpeed = 110f,
        SuspensionTravel = 0.25f, SpringRate = 80000f, Damping = 9000f, Grip = 1.3f,
        AirDrag = 2.5f, RollingResistance = 200f, CentreOfMassHeight = 0.4f,
    };

    public static VehiclePreset For(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => Bus,
        VehicleKind.Jeep => Jeep,
        VehicleKind.Tractor => Tractor,
        _ => Car,
    };
}
