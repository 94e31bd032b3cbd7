using System.Numerics;
using Content.TestScenes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Gameplay;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>The player's car running into the side of a traffic car in the drive test city.</summary>
[Collection(GameStatics.Name)]
public class TrafficHitTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(50f, true)]   // a broadside hit at 50 km/h shoves the car off its lane
    [InlineData(4f, false)]   // a nudge at walking pace leaves it on its lane
    public void A_traffic_car_hit_from_the_side_is_pushed_by_the_hit_and_finds_its_lane_again(float kmh, bool shoved)
    {
        var host = new HeadlessHost(DriveTestScene.AddTo(new BuildList()));
        host.Boot(DriveTestScene.Name);
        host.StepSeconds(2);
        var car = VehicleRegistry.Of(host.Runtime).ActivePlayerVehicle!;
        var traffic = host.Runtime.FindFirst<CityTraffic>()!;
        traffic.DespawnRadius = 1000f;
        var victim = traffic.DrivingCars.First(c => traffic.Lanes![c.Lane].Length > 40f && c.DistanceAlongLane > 10f
                                                    && c.DistanceAlongLane < 20f && c.Manoeuvre == TrafficManoeuvre.Driving);
        var lane = traffic.Lanes![victim.Lane];

        // The player's car comes at it square from its right, a car length ahead of where it is now.
        var heading = Vector3.Normalize(lane.End - lane.Start);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        var meet = victim.Owner.Position + heading * (victim.Speed * 0.45f);
        car.Owner.Position = meet + right * 6f + new Vector3(0f, 0.35f, 0f);
        car.Owner.Rotation = Engine.Mathematics.Rotations.LookRotation(-right, Vector3.UnitY);
        car.Body!.Velocity = -right * (kmh / 3.6f);
        car.Body.AngularVelocity = Vector3.Zero;

        float pushed = 0f;
        bool knocked = false;
        for (int frame = 0; frame < 64 * 2; frame++)
        {
            host.Step();
            if (!victim.IsDriving) break;
            lane.Project(victim.Owner.Position, out float side);
            pushed = Math.Max(pushed, -side);
            knocked |= victim.Manoeuvre == TrafficManoeuvre.Knocked;
        }
        output.WriteLine($"hit at {kmh} km/h: pushed {pushed:0.00} m off its lane, knocked: {knocked}");
        Assert.True(victim.IsDriving, "the car was taken off the road");
        if (shoved)
        {
            Assert.True(knocked, "the hit did not knock the car off its lane");
            Assert.True(pushed > 1.5f, $"the hit moved the car only {pushed:0.00} m sideways");
        }
        else
        {
            Assert.False(knocked);
            Assert.True(pushed < 0.3f, $"a nudge moved the car {pushed:0.00} m sideways");
        }

        // With the player's car out of the way it steers back and drives on along its lane.
        car.Owner.Position = new Vector3(-300f, 0.6f, -300f);
        car.Body.Velocity = Vector3.Zero;
        Assert.True(host.StepUntil(() => victim.Manoeuvre == TrafficManoeuvre.Driving && victim.Speed > 3f, 12),
            $"the car is still {victim.Manoeuvre} at {victim.Speed:0.0} m/s");
        var onLane = traffic.Lanes[victim.Lane].Sample(victim.DistanceAlongLane);
        Assert.True(Fixtures.FlatDistance(onLane, victim.Owner.Position) < 0.05f, "the car is not back on its lane");
        output.WriteLine($"back on its lane and driving at {host.Clock.Time:0.0} s");
        Assert.Equal(0, host.Log.CountAtLeast(LogLevel.Error));
    }
}
