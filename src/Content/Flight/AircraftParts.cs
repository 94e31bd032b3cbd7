using Content.City;
using Content.Vehicles;
using Engine;
using Engine.Physics;
using Game.Gameplay;
using Game.Platform.Aircraft;

namespace Content.Flight;

/// <summary>
/// What makes the drivable aircraft templates ("Cars" 4, 8 and 9) fly: the flight controller tuned
/// to each, their hulls tagged "Player" (the level triggers react to that tag), a frictionless hull
/// (the controller rolls and brakes it on its gear), the propellers it spins, and for the cargo
/// plane the wheel chocks it shows once parked.
/// </summary>
public static class AircraftParts
{
    public const string PlayerTag = "Player";

    /// <summary>The flight figures of each aircraft: cargo plane, craft plane, jet.</summary>
    public static AircraftFlightController Tuned(VehicleDesign d) => d.Index switch
    {
        4 => new AircraftFlightController
        {
            ThrustAcceleration = 4.5f, MaxSpeed = 62f, LiftSpeed = 34f, MinimumSpeed = 26f,
            PitchRate = 18f, RollRate = 40f, YawRate = 8f, GroundTurnRate = 20f, CameraDistance = 44f, CameraHeight = 13f,
        },
        9 => new AircraftFlightController
        {
            ThrustAcceleration = 11f, MaxSpeed = 110f, LiftSpeed = 44f, MinimumSpeed = 33f,
            PitchRate = 32f, RollRate = 110f, YawRate = 12f, CameraDistance = 24f, CameraHeight = 6f,
        },
        _ => new AircraftFlightController
        {
            ThrustAcceleration = 6f, MaxSpeed = 56f, LiftSpeed = 26f, MinimumSpeed = 19f,
            PitchRate = 40f, RollRate = 90f, YawRate = 18f, CameraDistance = 16f, CameraHeight = 5f,
        },
    };

    public static void Fit(SceneObject root, VehicleDesign d)
    {
        root.Tag = PlayerTag;
        var body = root.GetComponent<RigidBody>()!;
        body.Friction = 0f;
        body.AngularDrag = 1f;

        var flight = Tuned(d);
        flight.GroundLayers = CityLayers.Mask(CityLayers.Ground, CityLayers.Buildings);
        var visual = root.FindChild("Body");
        flight.Propellers = visual == null ? [] : visual.Children.Where(c => c.Name == "Propeller").ToArray();
        root.AddComponent(flight);

        if (d.Index == 4 && visual != null) CargoChocks(root, root.GetComponent<CarComponents>());
    }

    /// <summary>The cargo plane's wheel chocks and cones, shown once it stands on its parking stand.</summary>
    private static void CargoChocks(SceneObject root, CarComponents? descriptor)
    {
        var chocks = new SceneObject("ParkedChocks", root);
        foreach (float sx in new[] { -1f, 1f })
        {
            Gameplay.Shapes.Box(chocks, "Chock", new System.Numerics.Vector3(sx * 2.05f, 0.2f, 2.2f), new System.Numerics.Vector3(0.6f, 0.35f, 0.35f), FlightLook.PadLight);
            Gameplay.Shapes.Column(chocks, "Cone", new System.Numerics.Vector3(sx * 16f, 0.4f, 1.5f), 0.5f, 0.8f, FlightLook.WindSock);
        }
        chocks.SetActive(false);
        if (descriptor != null) descriptor.Parkobj = chocks;
    }
}
