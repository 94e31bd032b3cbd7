/*
 * Drives the player's cars in a headless physics scene and checks their grip in turns and their
 * hold when standing. DrivableCars supplies the car names that become test rows, and its OnField
 * builds a fresh field with one car and returns the host with the car's controller. A test then
 * holds or releases keys on the host's input, steps the host, and reads position, velocity and
 * tilt back from the car. The car starts slightly above the ground, so tests step the host for a
 * while before they take a baseline or start a manoeuvre.
 */
using System.Numerics;
using Content.City;
using Content.Vehicles;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>Every car the player drives: the DriveTest car and the city's vehicles that run on wheels.</summary>
internal static class DrivableCars
{
    /// <summary>
    /// A constant, so that InlineData attributes can use it as well as Names and Build.
    /// </summary>
    public const string DriveTestCar = "DriveTestCar";

    public static IEnumerable<string> Names() =>
        new[] { DriveTestCar }.Concat(VehicleDesigns.All.Where(d => !d.IsAircraft).Select(d => d.Name));

    public static IEnumerable<object[]> Rows() => Names().Select(n => new object[] { n });

    /// <summary>The car (detached), engine off and not under control.</summary>
    public static SceneObject Build(string name) =>
        name == DriveTestCar
            ? Content.TestScenes.VehicleTemplates.Build(VehicleKind.Car)
            : VehicleTemplates.Drivable(VehicleDesigns.All.Single(d => d.Name == name));

    /// <summary>
    /// The car on a wide field, engine running and under control, facing +z turned by
    /// <paramref name="yaw"/>. With a <paramref name="slope"/> (degrees) the field rises towards +z.
    /// </summary>
    public static (HeadlessHost Host, VehicleController Car) OnField(string name, float slope = 0f, float yaw = 0f,
        Action<Engine.Scenes.SceneBuilder>? extras = null)
    {
        // Assigned inside the scene callback, which has to run before the tuple is returned.
        VehicleController car = null!;
        var host = Fixtures.Scene(b =>
        {
            var ground = b.Create("Ground");
            ground.Layer = CityLayers.Ground;
            ground.Rotation = Rotations.FromEuler(-slope, 0f, 0f);
            // The box is 1 m thick, so moving its centre 0.5 m along its own tilted down axis
            // keeps the top surface passing through the world origin at any slope. At 12 degrees
            // the centre lies about 0.49 m down and 0.10 m towards +z.
            ground.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), ground.Rotation);
            ground.AddComponent(new BoxCollider { Size = new Vector3(4000f, 1f, 4000f) });
            var root = b.Add(Build(name));
            root.Position = new Vector3(0f, 0.3f, 0f);
            // The yaw is applied first and the ground's tilt second, so the car lies parallel to
            // the slope whichever way it faces.
            root.Rotation = ground.Rotation * Rotations.FromEuler(0f, yaw, 0f);
            car = root.GetComponent<VehicleController>()!;
            car.EngineRunning = true;
            car.CanControl = true;
            extras?.Invoke(b);
        });
        return (host, car);
    }

    /// <summary>Angle between where the car points and where it goes, seen from above, degrees (0 when nearly still).</summary>
    public static float SlipAngle(VehicleController car)
    {
        var v = car.Body!.Velocity;
        var f = car.Owner.Forward;
        var going = new Vector2(v.X, v.Z);
        var facing = new Vector2(f.X, f.Z);
        // Below 1 m/s the direction of travel means little, and a zero length would divide by zero
        // below.
        if (going.Length() < 1f || facing.Length() < 1e-3f) return 0f;
        float cos = Vector2.Dot(going, facing) / (going.Length() * facing.Length());
        // Rounding can push the cosine just past 1, where Acos gives NaN. Straight ahead gives 0
        // degrees, straight backwards 180.
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Rotations.RadToDeg;
    }

    /// <summary>Drives straight until the car does <paramref name="kmh"/> or nine tenths of its top speed, whichever is lower; returns the speed reached, m/s.</summary>
    public static float SpeedUp(HeadlessHost host, VehicleController car, float kmh)
    {
        // For 60 km/h the target is 16.7 m/s, but a car with a top speed of 15 m/s only has to
        // reach 13.5.
        float target = Math.Min(kmh / 3.6f, car.MaxSpeed * 0.9f);
        // The key stays down on return, and the grip test relies on that for its full throttle.
        host.Input.Hold(Key.Up);
        Assert.True(host.StepUntil(() => car.ForwardSpeed >= target, 40), $"{car.Owner.Name} never reached {target * 3.6f:0} km/h");
        return car.ForwardSpeed;
    }
}

public class VehicleGripTests
{
    /// <summary>The largest slide a car may show under full lock and full throttle: it runs wide, it does not spin.</summary>
    private const float MostSlip = 15f;

    public static IEnumerable<object[]> Rows() =>
        from name in DrivableCars.Names() from kmh in new[] { 60f, 100f } select new object[] { name, kmh };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Full_lock_and_full_throttle_make_a_car_run_wide_not_spin_and_it_straightens_when_let_go(string name, float kmh)
    {
        var (host, car) = DrivableCars.OnField(name);
        host.StepSeconds(1.5);
        DrivableCars.SpeedUp(host, car, kmh);

        host.Input.Hold(Key.Right);
        float most = 0f, lowestUp = 1f, turned = 0f, lastYaw = car.Owner.EulerAngles.Y;
        for (int i = 0; i < 64 * 8; i++)
        {
            host.Step();
            most = Math.Max(most, DrivableCars.SlipAngle(car));
            lowestUp = Math.Min(lowestUp, car.Owner.Up.Y);
            // Summing the signed change of each step lets the total grow past a half or full
            // circle, which comparing only first and last yaw could not show.
            turned += Rotations.DeltaAngle(lastYaw, car.Owner.EulerAngles.Y);
            lastYaw = car.Owner.EulerAngles.Y;
        }
        Assert.True(most < MostSlip, $"{name} at {kmh} km/h slid {most:0.0} degrees");
        Assert.True(turned > 180f, $"{name} at {kmh} km/h turned only {turned:0} degrees in 8 s"); // it still answers the wheel
        // An up.y of 0.9 is a tilt of about 26 degrees.
        Assert.True(lowestUp > 0.9f, $"{name} tilted to up.y = {lowestUp}");

        // Only the steering is let go; the throttle is still held, so the car should straighten
        // while keeping its speed.
        host.Input.Release(Key.Right);
        host.StepSeconds(3);
        Assert.True(DrivableCars.SlipAngle(car) < 2f, $"{name} still slides {DrivableCars.SlipAngle(car):0.0} degrees 3 s after letting go");
        Assert.True(car.ForwardSpeed > 5f, $"{name} crawls at {car.ForwardSpeed:0.0} m/s after the turn");
    }
}

public class VehicleHoldTests
{
    public static IEnumerable<object[]> SlopeRows() =>
        from name in DrivableCars.Names()
        from way in new[] { "handbrake, facing uphill", "handbrake, across the slope", "parked, facing downhill", "engine running, no pedal, facing uphill" }
        select new object[] { name, way };

    [Theory]
    [MemberData(nameof(SlopeRows))]
    public void A_held_or_parked_car_stays_put_on_a_12_degree_slope(string name, string way)
    {
        // The row's wording selects the set-up here and in the two checks below, so rewording a
        // label can change what is tested. The "engine running" row matches neither check and
        // keeps the state OnField gave it.
        float yaw = way.Contains("across") ? 90f : way.Contains("downhill") ? 180f : 0f;
        var (host, car) = DrivableCars.OnField(name, slope: 12f, yaw: yaw);
        if (way.StartsWith("handbrake")) host.Input.Hold(Key.Space);
        if (way.StartsWith("parked")) { car.StopEngine(); car.SetCanControl(false); }
        host.StepSeconds(3);
        var at = car.Owner.Position;
        host.StepSeconds(30);

        float moved = Vector3.Distance(at, car.Owner.Position);
        Assert.True(moved < 0.01f, $"{name}, {way}: moved {moved * 100f:0.00} cm in 30 s");
        // Rules out a car that keeps still because it lies on its side or roof.
        Assert.True(car.GroundedWheels >= 4, $"{name} stands on {car.GroundedWheels} wheels");
    }

    [Theory]
    [MemberData(nameof(DrivableCars.Rows), MemberType = typeof(DrivableCars))]
    public void At_rest_on_flat_ground_every_car_is_still_after_5_seconds(string name)
    {
        var (host, car) = DrivableCars.OnField(name);
        host.StepSeconds(5);
        var at = car.Owner.Position;
        host.StepSeconds(10);

        float moved = Vector3.Distance(at, car.Owner.Position);
        Assert.True(moved < 0.001f, $"{name} crept {moved * 1000f:0.00} mm in 10 s");
    }

    [Theory]
    [InlineData(DrivableCars.DriveTestCar)]
    [InlineData("Tractor")]
    [InlineData("Bus")]
    public void A_car_held_on_a_slope_drives_off_uphill_at_once_when_the_throttle_is_pressed(string name)
    {
        var (host, car) = DrivableCars.OnField(name, slope: 12f);
        // No pedal is pressed here, so the car must start from being held.
        host.StepSeconds(3);
        float from = car.Owner.Position.Z;
        host.Input.Hold(Key.Up);
        host.StepSeconds(3);
        Assert.True(car.Owner.Position.Z - from > 3f, $"{name} climbed only {car.Owner.Position.Z - from:0.00} m in 3 s");
    }

    [Fact]
    public void A_parked_car_shoved_harder_than_its_tyres_hold_slides_and_stops_again()
    {
        var (host, car) = DrivableCars.OnField(DrivableCars.DriveTestCar);
        car.StopEngine();
        car.SetCanControl(false);
        host.StepSeconds(2);
        var at = car.Owner.Position;
        for (int i = 0; i < 25; i++) // half a second of a push of about 2 g
        {
            // Scaling by mass gives 20 m/s² whatever the car weighs, and +x is sideways because
            // the car faces +z.
            car.Body!.AddForce(new Vector3(car.Body.Mass * 20f, 0f, 0f));
            host.Step();
        }
        host.StepSeconds(3);
        float moved = Fixtures.FlatDistance(at, car.Owner.Position);
        Assert.True(moved > 0.5f, $"shoved sideways, it moved only {moved:0.00} m");
        Assert.True(car.Body!.Velocity.Length() < 0.01f, $"it still slides at {car.Body.Velocity.Length():0.00} m/s");
    }
}
