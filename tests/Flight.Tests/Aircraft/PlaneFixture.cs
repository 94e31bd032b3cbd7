/*
 * Builds the scene the aircraft and camera tests fly in, and gives them its parts and readings.
 * The constructor boots a headless host, which runs Build to create the runway, control panel,
 * aircraft and rig and to fill the properties, then steps twice with the start velocity written in
 * between. Tests then steer through Host.Input or HoldFor, step the host, and read attitude angles
 * worked out afresh from the aircraft's current rotation.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Game.Platform.Aircraft;
using Game.Platform.Camera;

namespace Flight.Tests.Aircraft;

/// <summary>
/// A small aircraft on a long flat runway (ground on layer 8, top at y = 0, runway along +z), one
/// physics step per frame, with a chase rig that finds the aircraft by itself.
/// </summary>
internal sealed class PlaneFixture
{
    public const float Step = 0.02f;
    public const int GroundLayer = 8;

    /// <summary>
    /// Without arguments the aircraft stands at rest on the runway. The velocity is in world axes
    /// and is not turned by yaw, so a yawed start needs a velocity to match.
    /// </summary>
    public PlaneFixture(Vector3? start = null, Vector3? velocity = null, float yaw = 0f)
    {
        Host = new HeadlessHost(new BuildList().Add("Plane", b => Build(b, start ?? Vector3.Zero, yaw)), options: new HeadlessOptions { FrameSeconds = Step });
        Host.Boot(0);
        Host.Step();
        // Body exists only once Boot has run Build. The step that follows means tests see a
        // velocity the simulation has already acted on.
        if (velocity is { } v) Body.Velocity = v;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public AircraftFlightController Plane { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public AutoFollowCamera Rig { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;

    public SceneObject Aircraft => Plane.Owner;
    public float Gravity => PhysicsWorld.Of(Runtime).Gravity.Length();

    /// <summary>Nose pitch in degrees, positive nose up.</summary>
    public float NoseUp => -Rotations.DeltaAngle(0f, Rotations.ToEuler(Aircraft.Rotation).X);

    /// <summary>Bank in degrees, positive right wing down.</summary>
    public float BankRight => -Rotations.DeltaAngle(0f, Rotations.ToEuler(Aircraft.Rotation).Z);

    public float Heading => Rotations.ToEuler(Aircraft.Rotation).Y;

    /// <summary>
    /// Keys are released after the wait, so a later step no longer sees them held.
    /// </summary>
    public void HoldFor(double seconds, params Engine.Input.Key[] keys)
    {
        foreach (var k in keys) Host.Input.Hold(k);
        Host.StepSeconds(seconds);
        foreach (var k in keys) Host.Input.Release(k);
    }

    private void Build(SceneBuilder b, Vector3 start, float yaw)
    {
        var ground = b.Create("Runway");
        ground.Layer = GroundLayer;
        // One metre thick and centred at -0.5, the box has its top at y = 0; along z it runs from
        // -500 to 3500.
        ground.Position = new Vector3(0f, -0.5f, 1500f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 4000f);

        Panel = b.Create("CraftControl");

        var plane = b.Create("Plane");
        plane.Position = start;
        plane.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        Body = plane.AddComponent<RigidBody>();
        Body.Mass = 1100f;
        Body.Friction = 0f;
        var hull = plane.AddComponent<BoxCollider>();
        // Centred at half its 1.8 m height, the hull has its underside at the aircraft's origin,
        // so a start at y = 0 rests on the runway.
        hull.Center = new Vector3(0f, 0.9f, 0f);
        hull.Size = new Vector3(2f, 1.8f, 7f);
        // The mask is bit 8, matching the runway's layer. Both settings are given before the
        // controller joins the aircraft, and the panel must already exist.
        Plane = new AircraftFlightController { GroundLayers = 1 << GroundLayer, ControlPanel = Panel };
        plane.AddComponent(Plane);

        var rig = b.Create("Rig");
        Rig = rig.AddComponent<AutoFollowCamera>();
    }
}
