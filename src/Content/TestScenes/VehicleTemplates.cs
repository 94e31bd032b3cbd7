using System.Numerics;
using Content.City;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Game.Platform.Minimap;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Content.TestScenes;

/// <summary>
/// Drivable vehicles built from boxes: a car, a bus, a jeep and a tractor, each on its kind's
/// <see cref="VehiclePreset"/>, plus the plainer cars of the road traffic.
///
/// A drivable vehicle's root carries the rigid body, the box colliders and the
/// <see cref="VehicleController"/>; its origin is the bottom of the body. Everything drawn hangs
/// under the child "Visual" (smoothed between physics steps), with the dentable body parts and the
/// wheels; the child "MapEye" carries the minimap camera.
/// </summary>
public static class VehicleTemplates
{
    public const string CarPath = "TestCars/Car";
    public const string BusPath = "TestCars/Bus";
    public const string JeepPath = "TestCars/Jeep";
    public const string TractorPath = "TestCars/Tractor";

    /// <summary>Registers the four drivable vehicles under "TestCars/", apart from the game's own "Cars" folder.</summary>
    public static TemplateRegistry Register(TemplateRegistry templates)
    {
        templates.Register(CarPath, () => Build(VehicleKind.Car));
        templates.Register(BusPath, () => Build(VehicleKind.Bus));
        templates.Register(JeepPath, () => Build(VehicleKind.Jeep));
        templates.Register(TractorPath, () => Build(VehicleKind.Tractor));
        return templates;
    }

    private sealed record Shape(
        Vector3 Body, Vector3 Cabin, float CabinZ, float Clearance,
        float FrontRadius, float RearRadius, float FrontAxle, float RearAxle, float Track,
        bool FrontDriven, bool RearDriven, (byte R, byte G, byte B) Paint);

    private static Shape ShapeOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => new(new(2.5f, 2.0f, 11f), new(2.4f, 0.9f, 10.4f), 0f, 0.4f, 0.5f, 0.5f, 3.6f, -3.4f, 2.1f, false, true, (236, 180, 40)),
        VehicleKind.Jeep => new(new(1.9f, 0.8f, 4.0f), new(1.8f, 0.8f, 2.0f), -0.4f, 0.45f, 0.42f, 0.42f, 1.3f, -1.3f, 1.7f, true, true, (80, 104, 64)),
        VehicleKind.Tractor => new(new(1.3f, 1.0f, 3.0f), new(1.3f, 1.3f, 1.3f), -0.8f, 0.5f, 0.4f, 0.75f, 1.1f, -0.9f, 1.7f, false, true, (40, 140, 56)),
        _ => new(new(1.8f, 0.7f, 4.2f), new(1.6f, 0.55f, 2.2f), -0.2f, 0.3f, 0.34f, 0.34f, 1.35f, -1.35f, 1.7f, true, false, (200, 36, 40)),
    };

    /// <summary>A drivable vehicle of this kind (detached), engine off and not under control.</summary>
    public static SceneObject Build(VehicleKind kind, ColorRgba? paint = null)
    {
        var preset = VehiclePreset.For(kind);
        var s = ShapeOf(kind);
        var root = new SceneObject(kind.ToString()) { Layer = CityLayers.Vehicles };
        root.AddComponent(new RigidBody { Mass = preset.Mass });
        var hullCentre = new Vector3(0f, s.Body.Y * 0.5f, 0f);
        if (kind is VehicleKind.Car or VehicleKind.Jeep) Content.Vehicles.VehicleHull.Add(root, hullCentre, s.Body);
        else root.AddComponent(new BoxCollider { Size = s.Body, Center = hullCentre });
        root.AddComponent(new BoxCollider { Size = s.Cabin, Center = new Vector3(0f, s.Body.Y + s.Cabin.Y * 0.5f, s.CabinZ) });

        var body = new Material($"{kind}Paint", paint ?? ColorRgba.FromBytes(s.Paint.R, s.Paint.G, s.Paint.B));
        var glass = Shapes.Paint("Glass", 40, 56, 72);
        var trim = Shapes.Paint("Trim", 36, 36, 40);
        var lamp = Shapes.Paint("Lamp", 255, 236, 160);
        var tyre = Shapes.Paint("Tyre", 24, 24, 26);

        var visual = new SceneObject("Visual", root);
        var parts = new List<SceneObject>
        {
            Shapes.Box(visual, "Body", new(0f, s.Body.Y * 0.5f, 0f), s.Body, body),
            Shapes.Box(visual, "Cabin", new(0f, s.Body.Y + s.Cabin.Y * 0.5f, s.CabinZ), s.Cabin, kind == VehicleKind.Bus ? body : glass),
            Shapes.Box(visual, "BumperFront", new(0f, 0.2f, s.Body.Z * 0.5f + 0.06f), new(s.Body.X, 0.25f, 0.12f), trim),
            Shapes.Box(visual, "BumperRear", new(0f, 0.2f, -s.Body.Z * 0.5f - 0.06f), new(s.Body.X, 0.25f, 0.12f), trim),
        };
        if (kind == VehicleKind.Bus)
            parts.Add(Shapes.Box(visual, "Windows", new(0f, s.Body.Y + s.Cabin.Y * 0.5f, 0f), new(s.Cabin.X + 0.02f, 0.55f, s.Cabin.Z - 1f), glass));
        Shapes.Box(visual, "LampLeft", new(-s.Body.X * 0.33f, s.Body.Y * 0.6f, s.Body.Z * 0.5f + 0.01f), new(0.35f, 0.15f, 0.04f), lamp);
        Shapes.Box(visual, "LampRight", new(s.Body.X * 0.33f, s.Body.Y * 0.6f, s.Body.Z * 0.5f + 0.01f), new(0.35f, 0.15f, 0.04f), lamp);

        // Wheel mounts: where each wheel rests, plus the suspension still to give under the vehicle's weight.
        int wheels = 4;
        float restCompression = preset.Mass * 9.81f / (wheels * preset.SpringRate);
        float Mount(float radius) => -s.Clearance + radius + preset.SuspensionTravel - restCompression;
        foreach (var (name, x, front) in new[] { ("WheelFL", -1f, true), ("WheelFR", 1f, true), ("WheelRL", -1f, false), ("WheelRR", 1f, false) })
        {
            float r = front ? s.FrontRadius : s.RearRadius;
            var wheel = new SceneObject(name, visual) { LocalPosition = new(x * s.Track * 0.5f, Mount(r), front ? s.FrontAxle : s.RearAxle) };
            wheel.AddComponent(new VehicleWheel { Radius = r, Steers = front, Driven = front ? s.FrontDriven : s.RearDriven, Handbrake = !front });
            var t = Shapes.Box(wheel, "Tyre", Vector3.Zero, new(2f * r, 0.14f + r * 0.2f, 2f * r), tyre, Mesh.Cylinder);
            t.LocalRotation = Engine.Mathematics.Rotations.FromEuler(0f, 0f, 90f);
        }

        new SceneObject("MapEye", root).AddComponent(new MinimapCamera { ViewSize = kind == VehicleKind.Bus ? 140f : 110f });

        var controller = new VehicleController { Visual = visual, DamageParts = parts.ToArray(), DamageLayers = CityLayers.VehicleDamage, GroundLayers = ~0 };
        controller.ApplyPreset(preset);
        root.AddComponent(controller);
        return root;
    }

    /// <summary>A car of the road traffic: a kinematic body that the traffic moves, origin on the road.</summary>
    public static SceneObject TrafficCar(string name, ColorRgba paint, bool van = false)
    {
        var root = new SceneObject(name) { Layer = CityLayers.Traffic };
        var size = van ? new Vector3(1.9f, 1.7f, 4.8f) : new Vector3(1.8f, 0.75f, 4.2f);
        root.AddComponent(new RigidBody { IsKinematic = true, Mass = 1300f });
        root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.3f + size.Y * 0.5f, 0f) });
        var body = new Material(name + "Paint", paint);
        var glass = Shapes.Paint("Glass", 40, 56, 72);
        var tyre = Shapes.Paint("Tyre", 24, 24, 26);
        Shapes.Box(root, "Body", new(0f, 0.3f + size.Y * 0.5f, 0f), size, body);
        if (!van) Shapes.Box(root, "Cabin", new(0f, 0.3f + size.Y + 0.27f, -0.2f), new(1.6f, 0.55f, 2.2f), glass);
        else Shapes.Box(root, "Windscreen", new(0f, 0.3f + size.Y * 0.7f, size.Z * 0.5f + 0.01f), new(1.7f, 0.5f, 0.04f), glass);
        foreach (float x in new[] { -0.85f, 0.85f })
            foreach (float z in new[] { -1.35f, 1.35f })
            {
                var t = Shapes.Box(root, "Tyre", new(x, 0.34f, z), new(0.68f, 0.2f, 0.68f), tyre, Mesh.Cylinder);
                t.LocalRotation = Engine.Mathematics.Rotations.FromEuler(0f, 0f, 90f);
            }
        root.AddComponent<TrafficCar>();
        return root;
    }

    /// <summary>A few traffic cars in different colours, for <see cref="CityTraffic.CarTemplates"/>.</summary>
    public static SceneObject[] TrafficSet() =>
    [
        TrafficCar("Sedan", ColorRgba.FromBytes(52, 92, 168)),
        TrafficCar("Taxi", ColorRgba.FromBytes(240, 196, 40)),
        TrafficCar("Van", ColorRgba.FromBytes(220, 220, 214), van: true),
        TrafficCar("Hatch", ColorRgba.FromBytes(40, 130, 110)),
        TrafficCar("Coupe", ColorRgba.FromBytes(150, 40, 120)),
    ];
}
