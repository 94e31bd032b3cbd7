/*
 * Checks the vehicle camera's following, top view, orbit drag and loss of target in a small scene
 * run by a headless host. Chase builds that scene with one car and one camera; a test then changes
 * the car, the mode or the pointer, steps time and reads the resulting poses. AssertBehind is the
 * shared definition of a settled chase view, so it only fits after enough steps for the camera to
 * catch up. StepMover stands in for a moving body where smoothness is measured.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Game.Platform.Camera;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>Moves its object forward during physics steps, as a body would be moved.</summary>
internal sealed class StepMover : Component
{
    public float Speed = 10f;

    protected override void EveryPhysicsStep()
    {
        // Movement happens only in physics steps, so a rendered frame may see no change at all;
        // the smoothness test depends on this.
        Owner.Position += Owner.Forward * Speed * Clock.DeltaTime;
    }
}

public class ChaseCameraTests
{
    /// <summary>
    /// The default frame of 1/64 s is exact in binary, so frame times add up without rounding
    /// error. The smoothness test passes 1/60 instead to fall out of step with physics.
    /// </summary>
    private static (HeadlessHost Host, VehicleController Car, VehicleCamera Camera) Chase(float distance = 6f, float height = 2f, float frame = 1f / 64f)
    {
        // Filled in by the scene callback, which has run once Boot returns.
        VehicleController car = null!;
        VehicleCamera camera = null!;
        var list = new Engine.Scenes.BuildList().Add("Test", b =>
        {
            car = b.Create("Car").At(10, 0.5f, 20).Add<VehicleController>();
            // The car stands away from the origin and turned by 30 degrees, so a camera that
            // ignored position or heading would not pass.
            car.Owner.Rotation = Rotations.FromEuler(0f, 30f, 0f);
            camera = b.Create("Car_camera").Add<VehicleCamera>(c =>
            {
                c.Target = car;
                c.Distance = distance;
                c.Height = height;
            });
        });
        var host = new HeadlessHost(list, options: new HeadlessOptions { FrameSeconds = frame });
        host.Boot(0);
        return (host, car, camera);
    }

    /// <summary>
    /// Distance is measured on the ground plane and height separately, so an error in one can't
    /// hide in the other. A dot product above 0.999 allows about 2.5 degrees off the ideal
    /// direction.
    /// </summary>
    private static void AssertBehind(VehicleController car, VehicleCamera camera, float distance, float height, float tolerance = 0.02f)
    {
        var c = camera.Owner.Position;
        var p = car.Owner.Position;
        Assert.InRange(Fixtures.FlatDistance(c, p), distance - tolerance, distance + tolerance);
        Assert.InRange(c.Y - p.Y, height - tolerance, height + tolerance);
        var back = -car.Owner.Forward;
        var toCamera = Vector3.Normalize(new Vector3(c.X - p.X, 0, c.Z - p.Z));
        Assert.True(Vector3.Dot(back, toCamera) > 0.999f, "the camera is not straight behind");
        // It looks at the vehicle.
        var look = Vector3.Normalize(p + new Vector3(0, camera.LookHeight, 0) - c);
        Assert.True(Vector3.Dot(look, camera.Owner.Forward) > 0.999f);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(8.88f, 1.7f)]
    [InlineData(10.8f, 3.7f)]
    [InlineData(7f, 1.5f)]
    public void The_chase_view_sits_behind_the_vehicle_at_its_distance_and_height(float distance, float height)
    {
        var (host, car, camera) = Chase(distance, height);
        host.Step(2);
        AssertBehind(car, camera, distance, height);
    }

    [Fact]
    public void The_camera_swings_round_behind_a_vehicle_that_turned()
    {
        var (host, car, camera) = Chase();
        host.Step(2);
        car.Owner.Rotation = Rotations.FromEuler(0f, 120f, 0f);
        host.Step();
        // The height takes part in this dot product: with 6 behind and 2 up, a settled camera
        // gives 6 / 6.32, about 0.95. A value under 0.9 therefore means it is still swinging
        // through the 90 degree turn.
        Assert.True(Vector3.Dot(-car.Owner.Forward, Vector3.Normalize(camera.Owner.Position - car.Owner.Position)) < 0.9f); // it lags
        host.StepSeconds(3);
        AssertBehind(car, camera, 6f, 2f);
    }

    [Fact]
    public void Top_view_then_chase_view_returns_to_the_same_distance_and_height()
    {
        var (host, car, camera) = Chase(8.88f, 1.7f);
        // Orbit is set away from its default path so that the return from top view can be shown to
        // leave the setting alone.
        camera.Orbit = false;
        host.Step(2);

        camera.ChnageMyCamTop();
        Assert.Equal(VehicleCameraMode.TopView, camera.Mode);
        host.StepSeconds(2);
        var c = camera.Owner.Position;
        Assert.True(Fixtures.FlatDistance(c, car.Owner.Position) < 0.01f);
        Assert.InRange(c.Y - car.Owner.Position.Y, camera.TopHeight - 0.01f, camera.TopHeight + 0.01f);
        Assert.True(Vector3.Dot(camera.Owner.Forward, -Vector3.UnitY) > 0.999f);
        Assert.True(Vector3.Dot(camera.Owner.Up, car.Owner.Forward) > 0.999f); // the nose points up the screen

        camera.ChnageMyCamTps();
        host.StepSeconds(2);
        Assert.Equal(VehicleCameraMode.ThirdPerson, camera.Mode);
        Assert.Equal(8.88f, camera.Distance);
        Assert.Equal(1.7f, camera.Height);
        Assert.False(camera.Orbit);
        Assert.Same(car, camera.Target);
        AssertBehind(car, camera, 8.88f, 1.7f);
    }

    [Fact]
    public void A_vehicle_moved_by_physics_steps_is_followed_without_judder()
    {
        // 60 frames a second against 50 physics steps: the vehicle itself jumps 0, 1 or 2 steps a frame.
        var (host, car, camera) = Chase(frame: 1f / 60f);
        car.Owner.AddComponent(new StepMover { Speed = 20f });
        // A second of driving lets the camera reach a steady follow before anything is measured.
        host.StepSeconds(1);

        var cameraMoves = new List<float>();
        var carMoves = new List<float>();
        var lastCamera = camera.Owner.Position;
        var lastCar = car.Owner.Position;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            cameraMoves.Add(Vector3.Distance(lastCamera, camera.Owner.Position));
            carMoves.Add(Vector3.Distance(lastCar, car.Owner.Position));
            lastCamera = camera.Owner.Position;
            lastCar = car.Owner.Position;
        }
        // At 20 units a second a frame should cover 0.333, but the car moves in physics steps of
        // 0.4. Its frames thus differ by at least 0.4, above the 0.3 asked for below, while the
        // camera has to stay between about 0.323 and 0.343.
        float perFrame = 20f / 60f;
        Assert.True(carMoves.Max() - carMoves.Min() > perFrame * 0.9f); // the raw motion judders
        Assert.All(cameraMoves, m => Assert.InRange(m, perFrame * 0.97f, perFrame * 1.03f));

        // The smoothed pose the body is drawn at stays within one step of the physics pose.
        car.GetSmoothedPose(out var drawn, out _);
        // One physics step is 20 * 0.02 = 0.4; the small extra is for rounding.
        Assert.True(Vector3.Distance(drawn, car.Owner.Position) <= 20f * 0.02f + 1e-3f);
    }

    [Fact]
    public void Orbiting_turns_the_view_and_it_swings_back_after_letting_go()
    {
        var (host, car, camera) = Chase();
        host.Step(2);
        // The press gets a frame of its own, so the move that follows is seen as a drag. Its 300
        // pixels turn the view by about 90 degrees, or 0.3 degrees a pixel.
        host.Input.PointerDown(new Vector2(600, 100));
        host.Step();
        host.Input.PointerMove(new Vector2(900, 100));
        host.Step();
        Assert.InRange(camera.OrbitYaw, 89f, 91f);
        var c = camera.Owner.Position;
        // Orbiting changes the angle only; the distance of 6 is kept.
        Assert.InRange(Fixtures.FlatDistance(c, car.Owner.Position), 5.98f, 6.02f);

        host.Input.PointerUp();
        host.Step();
        host.Input.Lift();
        host.StepSeconds(4);
        // Compared exactly: the yaw has to arrive at zero, not just come near it.
        Assert.Equal(0f, camera.OrbitYaw);
        AssertBehind(car, camera, 6f, 2f);
    }

    [Fact]
    public void With_orbit_off_a_drag_does_not_turn_the_view()
    {
        var (host, car, camera) = Chase();
        camera.Orbit = false;
        host.Step(2);
        // The same drag as in the orbit test, so the switch is the only difference.
        host.Input.PointerDown(new Vector2(600, 100));
        host.Step();
        host.Input.PointerMove(new Vector2(900, 100));
        host.Step();
        Assert.Equal(0f, camera.OrbitYaw);
        AssertBehind(car, camera, 6f, 2f);
    }

    [Fact]
    public void The_enabled_chase_camera_is_the_registry_camera_and_a_lost_target_is_harmless()
    {
        var (host, car, camera) = Chase();
        // Nothing in the test registers the camera, so being enabled in the scene is enough to
        // make it the active one.
        Assert.Same(camera, VehicleRegistry.Of(host.Runtime).ActivePlayerCamera);
        Assert.NotNull(camera.View); // it brings its own rendering camera
        Assert.Same(camera.View, Engine.Rendering.RenderWorld.Of(host.Runtime).MainCamera);
        // The position is taken after a step, so it is one the camera chose while it still had a
        // target. After the car is destroyed the camera must stay exactly there and log no error.
        host.Step();
        var at = camera.Owner.Position;
        car.Owner.Destroy();
        host.StepSeconds(1);
        Assert.Equal(at, camera.Owner.Position);
        Assert.Equal(0, host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));
    }
}
