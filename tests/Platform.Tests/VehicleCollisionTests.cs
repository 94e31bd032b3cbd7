using System.Numerics;
using Content.City;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Vehicles;

namespace Platform.Tests;

public class VehicleCollisionTests
{
    private const float PoleZ = 60f;

    /// <summary>The cars with a car's nose (the bus and the tractor meet a post 0.6 m off-centre nearly head-on).</summary>
    public static IEnumerable<object[]> PoleRows() =>
        from name in new[] { DrivableCars.DriveTestCar, "BusinessCar", "FlyingCar", "StuntCar", "StuntCar2", "Jeep" }
        from side in new[] { 1f, -1f }
        select new object[] { name, side };

    [Theory]
    [MemberData(nameof(PoleRows))]
    public void A_lamp_post_hit_at_50_km_h_0_6_m_off_centre_deflects_the_car_and_it_drives_on(string name, float side)
    {
        var (host, car) = Approach(name, new Vector3(0.25f, 5.2f, 0.25f), 0.6f * side);
        host.StepSeconds(3);

        var at = car.Owner.Position;
        float heading = Rotations.DeltaAngle(0f, car.Owner.EulerAngles.Y);
        Assert.True(at.Z > PoleZ + 5f, $"{name} was stopped by the post at z = {at.Z:0.0}");
        Assert.True(car.Body!.Velocity.Length() > 25f / 3.6f, $"{name} came away at only {car.Body.Velocity.Length() * 3.6f:0} km/h");
        Assert.True(MathF.Abs(at.X) > 1f || MathF.Abs(heading) > 3f, $"{name} went through the post undisturbed (x {at.X:0.0}, heading {heading:0.0})");
        Assert.Equal(1, car.DamagingHits); // a glance at that speed still dents, once
    }

    [Theory]
    [MemberData(nameof(DrivableCars.Rows), MemberType = typeof(DrivableCars))]
    public void A_wall_stops_every_car_and_the_crash_counts_once(string name)
    {
        var (host, car) = Approach(name, new Vector3(20f, 3f, 1f), 0f);
        host.StepSeconds(3);

        Assert.True(car.Owner.Position.Z < PoleZ, $"{name} went through the wall to z = {car.Owner.Position.Z:0.0}");
        Assert.True(car.Body!.Velocity.Length() < 0.3f, $"{name} still moves at {car.Body.Velocity.Length():0.00} m/s against the wall");
        Assert.Equal(1, car.DamagingHits);
    }

    /// <summary>
    /// The car on a field, up to 50 km/h (or nine tenths of its top speed) with the throttle held,
    /// aimed straight at an obstacle of <paramref name="size"/> standing <paramref name="offset"/>
    /// metres to the right of its line at <see cref="PoleZ"/>; returned 12 m short of it.
    /// </summary>
    private static (HeadlessHost Host, VehicleController Car) Approach(string name, Vector3 size, float offset)
    {
        var (host, car) = DrivableCars.OnField(name, extras: b =>
        {
            var obstacle = b.Create("Obstacle");
            obstacle.Layer = CityLayers.Buildings;
            obstacle.Position = new Vector3(offset, 0f, PoleZ);
            obstacle.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        });
        host.StepSeconds(1.5);
        float speed = DrivableCars.SpeedUp(host, car, 50f);
        // On the line, 12 m short of the obstacle, at that speed, the throttle still held.
        car.Owner.Position = new Vector3(0f, car.Owner.Position.Y, PoleZ - 12f);
        car.Body!.Velocity = car.Owner.Forward * speed;
        car.Body.AngularVelocity = Vector3.Zero;
        return (host, car);
    }
}
