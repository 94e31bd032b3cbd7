using System.Numerics;
using Content.City;
using Content.Gameplay;
using Content.Levels.Missions;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Vehicles;

namespace Content.Flight;

/// <summary>
/// What makes the drivable flying car ("Cars" 1) a helicopter as well: its helicopter controller
/// (off until a take-off pad switches it on), the main rotor's two spinners (the fan spinner that
/// idles it as a car, the rotor controller that drives it in flight), a ducted fan as the tail
/// rotor, the rotor sound on the root (off until take-off), the car weights the landing pad gives
/// it, and as the root's first two children the passenger's walk in and out of the left door.
/// </summary>
public static class FlyingCarParts
{
    /// <summary>Where the lift fades out: the flying car cruises at about nine tenths of it, over the roof of the level's tower.</summary>
    public const float EffectiveHeight = 45f;

    /// <summary>The idle spin of the main rotor as a car, degrees per physics step.</summary>
    public const float IdleFanSpeed = 6f;

    public static void Fit(SceneObject root, VehicleController controller)
    {
        PassengerPaths(root);
        controller.Mass = Fly.CarMass;
        var body = root.GetComponent<RigidBody>()!;
        body.Mass = Fly.CarMass;
        body.Drag = Fly.CarDrag;
        body.AngularDrag = Fly.CarAngularDrag;

        var visual = root.FindChild("Body")!;
        var blade = visual.FindChild("RotorBlade")!;
        var main = new HeliRotorController { RotateAxis = HeliRotorController.Axis.Y, Enabled = false };
        blade.AddComponent(main);
        blade.AddComponent(new FanRotate { speed = IdleFanSpeed, RotateAxis = FanRotate.Axis.Y });
        var fan = visual.FindChild("FanBlade")!;
        var tail = new HeliRotorController { RotateAxis = HeliRotorController.Axis.Y, Enabled = false };
        fan.AddComponent(tail);

        var sound = new AudioSource { Clip = GameplayAudio.EngineHum, Loop = true, PlayOnEnable = true, Volume = 0.5f, Enabled = false };
        root.AddComponent(sound);

        var heli = new HelicopterController
        {
            HelicopterModel = body,
            MainRotorController = main,
            SubRotorController = tail,
            HelicopterSound = sound,
            GroundMaskLayer = CityLayers.Mask(CityLayers.Ground, CityLayers.Buildings),
            EffectiveHeight = EffectiveHeight,
            isVirtualJoystick = true,
            Enabled = false,
        };
        root.AddComponent(heli);
    }

    /// <summary>The walk in (kerb to the left door and onto the seat) and out again, made the root's children 0 and 1.</summary>
    private static void PassengerPaths(SceneObject root)
    {
        var rest = root.Children.ToList();
        foreach (var child in rest) child.SetParent(null, keepWorldPose: false);
        People.Path(root, "PathIn", new(-3.4f, 0.15f, 0.1f), new(-1.4f, 0f, 0.1f), new(-0.4f, 0.45f, 0f));
        People.Path(root, "PathOut", new(-1.4f, 0f, 0.1f), new(-3.4f, 0.15f, 0.1f), new(-3.8f, 0.15f, -7f));
        foreach (var child in rest) child.SetParent(root, keepWorldPose: false);
    }
}
