using System.Numerics;
using Content.City;
using Engine.Mathematics;

namespace Content.Gameplay;

/// <summary>
/// Where things are in the gameplay city: the street grid (4 blocks by 3, west to east and south
/// to north), the car park on block (1, 1) with the cars in two rows, the airfield south of the
/// city with the three aircraft, the park on block (2, 2), the farm field west of the city and the
/// harbour water to the east. Every vehicle parks facing east.
/// </summary>
public static class CityLayout
{
    public static readonly CityOptions Options = new()
    {
        BlocksX = 4,
        BlocksZ = 3,
        BlockSize = 56f,
        RoadWidth = 10f,
        SidewalkWidth = 3.5f,
        PlotsPerSide = 2,
        PlotGap = 4f,
        Margin = 40f,
    };

    private static readonly Lazy<CityPlan> LazyPlan = new(() => new CityPlan(Options));

    /// <summary>The street grid and its lanes.</summary>
    public static CityPlan Plan => LazyPlan.Value;

    /// <summary>Blocks kept free of buildings: the car park and the park.</summary>
    public static readonly (int I, int J) CarParkBlock = (1, 1);
    public static readonly (int I, int J) ParkBlock = (2, 2);

    /// <summary>
    /// The yaw of every parking point, about 90.71 degrees: the one yaw at which the pool's first
    /// placement (which reads the point's quaternion as angles) and the later resets (which use the
    /// point's real rotation) put a vehicle the same way round.
    /// </summary>
    public static readonly float ParkingYaw = SettledParkingYaw();

    public static Quaternion ParkingRotation => Rotations.FromEuler(0f, ParkingYaw, 0f);

    /// <summary>The car park's tarmac and the airfield's runway and apron stand this high above the ground.</summary>
    public const float CarParkHeight = 0.1f;
    public const float AirfieldHeight = 0.05f;

    /// <summary>Parking spots of the vehicles 0..9 (on the surface they stand on).</summary>
    public static readonly IReadOnlyList<Vector3> ParkingSpots =
    [
        new(80f, CarParkHeight, 108f),    // 0 the businessman's car
        new(93f, CarParkHeight, 108f),    // 1 the flying car
        new(80f, CarParkHeight, 88f),     // 2 the tractor
        new(98f, CarParkHeight, 88f),     // 3 the bus
        new(40f, AirfieldHeight, -82f),   // 4 the cargo plane
        new(106f, CarParkHeight, 108f),   // 5 the stunt car
        new(116f, CarParkHeight, 88f),    // 6 the jeep
        new(118f, CarParkHeight, 108f),   // 7 the blue stunt car
        new(96f, AirfieldHeight, -74f),   // 8 the craft plane
        new(140f, AirfieldHeight, -76f),  // 9 the jet, also where the free flight starts
    ];

    /// <summary>Where the character starts and is put back after a mission: between the two rows of cars, facing north.</summary>
    public static readonly Vector3 SpawnPoint = new(98f, CarParkHeight, 98f);

    /// <summary>Where the helicopter's automatic flight heads: the middle of the park.</summary>
    public static readonly Vector3 AutoFlightTarget = new(165f, 0f, 165f);

    /// <summary>The airfield south of the city: the runway runs east-west.</summary>
    public static readonly Vector3 RunwayCentre = new(130f, 0f, -118f);
    public static readonly Vector2 RunwaySize = new(380f, 26f);

    /// <summary>The farm field west of the city.</summary>
    public static readonly Vector3 FarmCentre = new(-100f, 0f, 90f);
    public static readonly Vector2 FarmSize = new(70f, 90f);

    /// <summary>The quay: east of it lies the harbour water.</summary>
    public const float QuayX = 318f;

    /// <summary>The ground: everything from the farm to the quay and from the airfield to the north edge.</summary>
    public static readonly Vector3 GroundMin = new(-170f, 0f, -170f);
    public static readonly Vector3 GroundMax = new(QuayX, 0f, 300f);

    /// <summary>Centre of a block from kerb to kerb.</summary>
    public static Vector3 BlockCentre(int i, int j)
    {
        var c = Plan.Crossing(i, j);
        return c + new Vector3(Plan.Pitch * 0.5f, 0f, Plan.Pitch * 0.5f);
    }

    private static float SettledParkingYaw()
    {
        float yaw = 90f;
        for (int i = 0; i < 40; i++) yaw = 90f + Rotations.FromEuler(0f, yaw, 0f).Y;
        return yaw;
    }
}
