/*
 * Sets up one vehicle on flat ground in a headless scene and gives tests short ways to step it,
 * press keys and read its motion. Build fills the rig while the scene is being made; Settle should
 * follow before measuring, since the vehicle starts above its ride height.
 */
using System.Numerics;
using Content.City;
using Content.TestScenes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>A vehicle on flat ground (with optional extras), real physics at the fixed step.</summary>
internal sealed class VehicleRig
{
    public HeadlessHost Host = null!;
    public VehicleController Vehicle = null!;
    public SceneObject Ground = null!;

    /// <summary>
    /// Looked up anew at each use, so it follows a body that is removed or replaced; once the body
    /// is gone this yields null despite the non-null type.
    /// </summary>
    public RigidBody Body => Vehicle.Body!;
    public Vector3 Position => Vehicle.Owner.Position;
    public float Speed => Vehicle.ForwardSpeed;

    public static VehicleRig Build(VehicleKind kind = VehicleKind.Car, Vector3? start = null, float yaw = 0f,
        Action<SceneBuilder>? extras = null, bool driving = true, float groundSize = 4000f)
    {
        // The rig is created first so that the scene callback can store the ground and the vehicle
        // in it.
        var rig = new VehicleRig();
        rig.Host = Fixtures.Scene(b =>
        {
            rig.Ground = b.Create("Ground");
            rig.Ground.Layer = CityLayers.Ground;
            // The slab is 1 m thick, so with its centre at -0.5 its upper face lies at y = 0.
            rig.Ground.Position = new Vector3(0f, -0.5f, 0f);
            rig.Ground.AddComponent(new BoxCollider { Size = new Vector3(groundSize, 1f, groundSize) });
            var car = b.Add(VehicleTemplates.Build(kind));
            car.Position = start ?? new Vector3(0f, 0.5f, 0f);
            car.Rotation = Engine.Mathematics.Rotations.FromEuler(0f, yaw, 0f);
            rig.Vehicle = car.GetComponent<VehicleController>()!;
            rig.Vehicle.EngineRunning = driving;
            rig.Vehicle.CanControl = driving;
            // Extras run last, when the ground and the vehicle already exist.
            extras?.Invoke(b);
        });
        return rig;
    }

    public VehicleRig Settle(double seconds = 1.5)
    {
        Host.StepSeconds(seconds);
        return this;
    }

    public void Hold(params Engine.Input.Key[] keys)
    {
        foreach (var k in keys) Host.Input.Hold(k);
    }

    public void ReleaseAll() => Host.Input.ReleaseAllKeys();

    /// <summary>Steps until the condition holds or the time runs out; returns the seconds it took (or +infinity).</summary>
    public double SecondsUntil(Func<bool> condition, double max)
    {
        // Time is counted from this call, not from the start of the scene: from 3.5 to 6.0 on the
        // clock gives 2.5.
        double start = Host.Clock.Time;
        return Host.StepUntil(condition, max) ? Host.Clock.Time - start : double.PositiveInfinity;
    }
}
