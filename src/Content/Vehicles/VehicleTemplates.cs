using System.Numerics;
using Content.City;
using Content.Gameplay;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Templates;
using Game.Gameplay;
using Game.Platform.Minimap;
using Game.Platform.Vehicles;
using static Content.Gameplay.Shapes;
using P = Content.Gameplay.Palette;

namespace Content.Vehicles;

/// <summary>
/// The vehicle templates: the drivable ones of "Cars" and the parked ones of "SpawnCar", one per
/// vehicle index and registered in index order, so that loading either folder lists vehicle i at
/// position i. Every template carries its descriptor (<see cref="CarComponents"/>) on its root, with
/// the handle trigger tagged "HandleTrigger", the door on its hinge, the seat and the door sounds.
///
/// Shape of a template:
/// <code>
/// Name            CarComponents, hull collider, [rigid body, VehicleController, MinimapCamera]
///   Body          everything drawn
///     Door        the hinge; its child Panel is the door leaf
///     SitPoint    the driver's seat
///     WheelFL...  the wheels (VehicleWheel on drivable cars)
///   HandleTrigger the get-in trigger, where the character stands facing the door
///   Sounds        door open, door close and pick-up sound sources
/// </code>
/// A drivable template is saved standing on its vehicle's parking spot, so a copy made without a
/// pose appears where the parked vehicle stood.
/// </summary>
public static class VehicleTemplates
{
    public const string CarsFolder = "Cars";
    public const string SpawnFolder = "SpawnCar";
    public const string HandleTag = "HandleTrigger";

    public static void Register(TemplateRegistry templates)
    {
        foreach (var d in VehicleDesigns.All) templates.Register(CarsFolder + "/" + d.Name, () => Drivable(d));
        foreach (var d in VehicleDesigns.All) templates.Register(SpawnFolder + "/" + d.Name, () => Parked(d));
    }

    /// <summary>The drivable vehicle: a car on its wheels with the vehicle controller, or an aircraft on its gear.</summary>
    public static SceneObject Drivable(VehicleDesign d)
    {
        var root = Build(d, drivable: true);
        root.LocalPosition = CityLayout.ParkingSpots[d.Index];
        root.LocalRotation = CityLayout.ParkingRotation;
        root.AddComponent(new MinimapCamera());
        var body = root.AddComponent<RigidBody>();
        body.Mass = d.Mass;
        if (d.IsAircraft)
        {
            Flight.AircraftParts.Fit(root, d);
            return root;
        }

        var visual = root.FindChild("Body")!;
        var controller = new VehicleController
        {
            Visual = visual,
            DamageLayers = CityLayers.VehicleDamage,
            // The panels that dent: the drawn pieces of the body itself, not the wheels, door or seat.
            DamageParts = visual.Children.Where(c => c.GetComponent<Engine.Rendering.MeshRenderer>() != null).ToArray(),
        };
        controller.ApplyPreset(Tuning(d));
        root.AddComponent(controller);
        if (d.Role == VehicleRole.FlyingCar) Flight.FlyingCarParts.Fit(root, controller);
        return root;
    }

    /// <summary>The parked vehicle of the pool: the same look and descriptor, standing still on the ground.</summary>
    public static SceneObject Parked(VehicleDesign d) => Build(d, drivable: false);

    /// <summary>How each kind drives: the package's figures for its kind, with the weight of this vehicle and livelier stunt cars.</summary>
    public static VehiclePreset Tuning(VehicleDesign d)
    {
        var kind = d.Role switch
        {
            VehicleRole.Bus => VehicleKind.Bus,
            VehicleRole.Tractor => VehicleKind.Tractor,
            VehicleRole.Jeep => VehicleKind.Jeep,
            _ => VehicleKind.Car,
        };
        var preset = VehiclePreset.For(kind) with { Mass = d.Mass };
        return d.Role switch
        {
            VehicleRole.StuntCar => preset with { EngineForce = preset.EngineForce * 1.45f, MaxSpeed = 46f, Grip = 1.35f },
            VehicleRole.FlyingCar => preset with { MaxSpeed = 38f },
            VehicleRole.Car => preset with { EngineForce = preset.EngineForce * 1.25f, MaxSpeed = 38f },
            _ => preset,
        };
    }

    private static SceneObject Build(VehicleDesign d, bool drivable)
    {
        var root = new SceneObject(d.Name) { Layer = CityLayers.Vehicles };
        Levels.Missions.VehicleMissionParts.AddLeadingParts(root, d.Index, drivable);
        var body = new SceneObject("Body", root);
        d.BuildBody(body);

        // Door: the hinge turns; the leaf hangs back from it (or, for a canopy, across it).
        var hinge = Point(body, "Door", d.DoorHinge);
        var leafCentre = d.FlipDoor ? new Vector3(-d.DoorSize.X * 0.5f, 0f, 0f) : new Vector3(0f, 0f, -d.DoorSize.Z * 0.5f);
        Box(hinge, "Panel", leafCentre, d.DoorSize, d.DoorPaint);
        if (!d.FlipDoor)
            Box(hinge, "Handle", new Vector3(-d.DoorSize.X * 0.5f - 0.01f, d.DoorSize.Y * 0.2f, -d.DoorSize.Z * 0.8f), new(0.03f, 0.05f, 0.18f), P.Chrome);

        var seat = Point(body, "SitPoint", d.Seat);

        bool wheelsRun = drivable && !d.IsAircraft;
        // A driven wheel's object stands at the top of its suspension travel and the controller lets it
        // down; raised by the travel less what the springs give under the vehicle's weight, it rests
        // where the design draws it.
        var tuning = Tuning(d);
        float raise = wheelsRun ? tuning.SuspensionTravel - tuning.Mass * 9.81f / (Math.Max(1, d.Wheels.Count) * tuning.SpringRate) : 0f;
        foreach (var w in d.Wheels)
        {
            var wheel = Point(body, w.Name, w.Centre + new Vector3(0f, raise, 0f));
            ColumnX(wheel, "Tyre", Vector3.Zero, w.Diameter, w.Width, P.Tyre);
            ColumnX(wheel, "Hub", Vector3.Zero, w.Diameter * 0.55f, w.Width + 0.02f, P.Rim);
            if (wheelsRun) wheel.AddComponent(new VehicleWheel { Radius = w.Diameter * 0.5f, Steers = w.Steers, Driven = w.Driven });
        }

        // The hull: above the wheels for a car that drives on them, down to the ground otherwise.
        // A car's nose and tail are cut at the corners (it glances off posts); the bus and the
        // tractor keep their square fronts.
        if (wheelsRun && d.Role is not (VehicleRole.Bus or VehicleRole.Tractor)) VehicleHull.Add(root, d.HullCentre, d.HullSize);
        else if (wheelsRun) root.AddComponent(new BoxCollider { Center = d.HullCentre, Size = d.HullSize });
        else
        {
            var hull = root.AddComponent<BoxCollider>();
            float top = d.HullCentre.Y + d.HullSize.Y * 0.5f;
            hull.Center = d.HullCentre with { Y = top * 0.5f };
            hull.Size = d.HullSize with { Y = top };
        }

        var handle = Point(root, "HandleTrigger", d.Handle, new Vector3(0f, 90f, 0f));
        handle.Tag = HandleTag;
        handle.Layer = CityLayers.Vehicles;
        var trigger = handle.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(1.8f, 2f, 1.8f);

        var sounds = new SceneObject("Sounds", root);
        var open = new AudioSource { Clip = GameplayAudio.DoorOpen };
        var close = new AudioSource { Clip = GameplayAudio.DoorClose };
        var pick = new AudioSource { Clip = GameplayAudio.Success };
        sounds.AddComponent(open);
        sounds.AddComponent(close);
        sounds.AddComponent(pick);

        root.AddComponent(new CarComponents
        {
            index = d.Index,
            handleTrigger = handle,
            door = hinge,
            sitPoint = seat,
            openDoor = open,
            closeDoor = close,
            pick = pick,
            flipdoor = d.FlipDoor,
        });
        return root;
    }
}
