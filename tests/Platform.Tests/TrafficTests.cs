/*
 * Runs CityTraffic in a headless host and checks where its cars appear, how they drive and how
 * they react to a change of target. TrafficRig.Build boots a small grid city with a road network,
 * a player object as target and one traffic component; the single-lane test builds its own scene
 * instead. A test then steps the host, reports objects through ChangePlayer, AddVehicle or
 * ForgetVehicle, and reads DrivingCars, KnownVehicles and Centre. Rules that must hold throughout
 * are checked inside the step loop, because a look at the end would miss a short breach. The loops
 * count 64 steps to a second.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>Traffic on a small grid city, cars moved as plain objects.</summary>
internal sealed class TrafficRig
{
    /// <summary>
    /// The null! fields are filled by Build: Plan in the initialiser, Player and Traffic inside the
    /// scene callback, Host from what Fixtures.Scene returns. A rig made with new alone would still
    /// hold nulls.
    /// </summary>
    public HeadlessHost Host = null!;
    public CityPlan Plan = null!;
    public CityTraffic Traffic = null!;
    public SceneObject Player = null!;

    /// <summary>
    /// The setup callback runs after the parameters are applied, so it can override them, but
    /// Enabled is written last and follows the enabled argument whatever setup did.
    /// </summary>
    public static TrafficRig Build(int blocks = 2, int cars = 12, float spawnRadius = 70f, float despawnRadius = 90f,
        Action<CityTraffic>? setup = null, bool enabled = true)
    {
        // The rig has to exist before the scene is built, since the callback below reads its Plan
        // and writes its Player and Traffic.
        var rig = new TrafficRig { Plan = new CityPlan(new CityOptions { BlocksX = blocks, BlocksZ = blocks }) };
        var template = new SceneObject("Sedan");
        rig.Host = Fixtures.Scene(b =>
        {
            // Lanes is not assigned on the traffic below; the graph enters the scene through this
            // component.
            b.Create("Roads").Add<RoadNetwork>(n => n.Graph = rig.Plan.Lanes);
            rig.Player = b.Create("Player");
            // Crossings are numbered from 0 up to the block count, so two blocks give the middle
            // crossing (1, 1). The division drops the remainder: three blocks also give (1, 1),
            // and one block gives the corner (0, 0).
            rig.Player.Position = rig.Plan.Crossing(blocks / 2, blocks / 2);
            rig.Traffic = b.Create("GameControl").Add<CityTraffic>(t =>
            {
                t.CarTemplates = [template];
                t.MaxCars = cars;
                t.SpawnRadius = spawnRadius;
                t.DespawnRadius = despawnRadius;
                t.Target = rig.Player;
                setup?.Invoke(t);
                t.Enabled = enabled;
            });
        });
        return rig;
    }
}

public class TrafficSpawningTests
{
    [Fact]
    public void Cars_appear_on_lanes_around_the_target_but_not_right_next_to_it()
    {
        var rig = TrafficRig.Build();
        // Remembers cars already met, so the distance is checked only when a car is first seen.
        // Later it may drive nearer to the target or further off than the spawn limits.
        var seen = new HashSet<TrafficCar>();
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Host.Step();
            foreach (var car in rig.Traffic.DrivingCars)
                if (seen.Add(car))
                {
                    float d = Fixtures.FlatDistance(car.Owner.Position, rig.Player.Position);
                    // The metre of slack on both sides leaves room for a car that has already
                    // rolled a little when it is measured.
                    Assert.InRange(d, rig.Traffic.MinSpawnDistance - 1f, rig.Traffic.SpawnRadius + 1f);
                }
        }
        Assert.Equal(12, rig.Traffic.DrivingCars.Count);
        Assert.All(rig.Traffic.DrivingCars, c => Assert.True(c.Owner.ActiveInHierarchy));
        Assert.Equal(0, rig.Host.Log.CountAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void The_pool_is_made_once_and_cars_come_and_go_from_it()
    {
        var rig = TrafficRig.Build(cars: 8);
        rig.Host.StepSeconds(1);
        // The rig puts its component on "GameControl" and creates nothing called "Traffic", so an
        // object of that name comes from the traffic itself. Its children are the pooled cars, one
        // for each of the eight in MaxCars.
        var pool = rig.Host.Runtime.FindObject("Traffic")!;
        Assert.Equal(8, pool.ChildCount);

        // Switching off must clear the road at once: the next two checks run without a step in
        // between. The cars are deactivated, not destroyed, and stay children of the pool.
        rig.Traffic.Enabled = false;
        Assert.Empty(rig.Traffic.DrivingCars);
        Assert.All(pool.Children, c => Assert.False(c.ActiveSelf));
        rig.Host.StepSeconds(1);
        Assert.Empty(rig.Traffic.DrivingCars);

        rig.Traffic.Enabled = true;
        rig.Host.StepSeconds(1);
        Assert.Equal(8, rig.Traffic.DrivingCars.Count);
        // Still eight children after switching on again shows that the old cars were reused; a
        // second pool filling would have made sixteen.
        Assert.Equal(8, pool.ChildCount);
    }
}

public class TrafficDrivingTests
{
    [Fact]
    public void Cars_follow_their_lanes_and_never_leave_the_road()
    {
        // The wide despawn radius lets cars roam the whole grid during the 40 seconds without
        // being taken away for distance.
        var rig = TrafficRig.Build(blocks: 3, cars: 20, spawnRadius: 150f, despawnRadius: 400f);
        var lanes = rig.Plan.Lanes;
        // Sum of the distances driven by the cars together. The limit below is 20 * 40 * 3 = 2400
        // m, an average of 3 m/s per car, which leaves room for waiting at crossings.
        float moved = 0f;
        var last = new Dictionary<TrafficCar, Vector3>();
        for (int frame = 0; frame < 64 * 40; frame++)
        {
            rig.Host.Step();
            foreach (var car in rig.Traffic.DrivingCars)
            {
                var p = car.Owner.Position;
                Assert.True(rig.Plan.IsOnRoad(p), $"{car.Owner.Name} left the road at {p}");
                // Lane and DistanceAlongLane must describe the same place as the object's
                // position, to within a centimetre.
                var onLane = lanes[car.Lane].Sample(car.DistanceAlongLane);
                Assert.True(Vector3.Distance(onLane, p) < 0.01f, $"{car.Owner.Name} is off its lane");
                if (last.TryGetValue(car, out var before)) moved += Vector3.Distance(before, p);
                last[car] = p;
            }
        }
        // They really drive: 20 cars for 40 s at up to 11 m/s.
        Assert.True(moved > 20 * 40 * 3f, $"the traffic moved only {moved} m");
    }

    [Fact]
    public void A_car_slows_down_behind_a_vehicle_ahead_and_stands_clear_of_it()
    {
        // One car on a long straight lane that leads nowhere, with a parked vehicle on it.
        var builder = new LaneGraphBuilder();
        builder.AddLane([new Vector3(0, 0, 0), new Vector3(0, 0, 400)], 12f);
        var graph = builder.Build();
        SceneObject obstacle = null!;
        CityTraffic traffic = null!;
        var template = new SceneObject("Van");
        var host = Fixtures.Scene(b =>
        {
            // A bare object without a collider or controller, so the traffic learns of it only
            // through the AddVehicle call below.
            obstacle = b.Create("Parked").At(0, 0, 150);
            traffic = b.Create("Traffic").Add<CityTraffic>(t =>
            {
                t.Lanes = graph;
                t.CarTemplates = [template];
                t.MaxCars = 1;
                t.MinSpawnDistance = 0f;
                // The car can appear no further than z = 95, which leaves at least 55 m to the
                // obstacle at z = 150 for it to get going and then brake. The despawn radius
                // exceeds the 400 m lane, so the car is not lost on the way.
                t.SpawnRadius = 95f;
                t.DespawnRadius = 1000f;
                t.SpawnClearance = 0f;
                t.Target = b.Create("Centre").At(0, 0, 0);
            });
        });
        traffic.AddVehicle(obstacle);
        // Spawn points are drawn at random along the lane: wait for the one car to appear.
        Assert.True(host.StepUntil(() => traffic.DrivingCars.Count > 0, 2.0));
        var car = Assert.Single(traffic.DrivingCars);
        Assert.True(car.Owner.Position.Z < 100f);

        // Smallest gap over the whole run, measured between the two objects' positions. A car that
        // drove through the obstacle would make it negative and fail the range check, even if it
        // had stopped by the end.
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 64 * 40; frame++)
        {
            host.Step();
            nearest = Math.Min(nearest, 150f - car.Owner.Position.Z);
        }
        Assert.True(car.Speed < 0.05f, $"still moving at {car.Speed} m/s");
        Assert.InRange(nearest, traffic.StopGap - 0.5f, traffic.SafeGap);

        // Once the way is clear it drives on.
        traffic.ForgetVehicle(obstacle);
        // Three seconds must be enough to pull away from standing and pass z = 150, the place
        // where the obstacle still stands but no longer counts.
        host.StepSeconds(3);
        Assert.True(car.Speed > 5f);
        Assert.True(car.Owner.Position.Z > 150f);
    }

    [Fact]
    public void Cars_go_round_a_vehicle_standing_in_their_lane_by_the_other_lane()
    {
        // One block: every street is a loop with no other way to turn, so a car must pass.
        var rig = TrafficRig.Build(blocks: 1, cars: 6, spawnRadius: 200f, despawnRadius: 400f);
        var middle = rig.Plan.Blocks[0].Centre;
        rig.Player.Position = new Vector3(middle.X, 0f, middle.Y); // the target stands off the road
        var lanes = rig.Plan.Lanes;
        // Opposite is the index of the lane running the other way, negative when there is none.
        // Passing needs such a lane, and the length over 40 m leaves room to queue before the
        // midpoint and merge back after it.
        int laneId = Enumerable.Range(0, lanes.Count).First(i => lanes[i].Length > 40f && lanes[i].Opposite >= 0);
        var lane = lanes[laneId];
        var parked = rig.Host.Spawn("Parked", lane.Sample(lane.Length * 0.5f));
        parked.Rotation = Engine.Mathematics.Rotations.LookRotation(lane.End - lane.Start, Vector3.UnitY);
        parked.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1.9f, 1.4f, 4.4f);
        rig.Traffic.AddVehicle(parked);
        float at = lane.Length * 0.5f;

        // A car counts as passed only if it was first seen standing before the vehicle on this
        // lane and later more than 5 m beyond it. Cars that join the lane further on therefore
        // prove nothing and are left out.
        var waited = new HashSet<TrafficCar>();
        var passed = new HashSet<TrafficCar>();
        float closest = float.MaxValue;
        for (int frame = 0; frame < 64 * 90; frame++)
        {
            rig.Host.Step();
            foreach (var car in rig.Traffic.DrivingCars)
            {
                // Taken before the lane filter, so that cars on the other lane, including oncoming
                // ones, count towards the closest approach too.
                closest = Math.Min(closest, Fixtures.FlatDistance(car.Owner.Position, parked.Position));
                if (car.Lane != laneId) continue;
                if (car.DistanceAlongLane < at && car.Speed < 0.1f) waited.Add(car);
                if (car.DistanceAlongLane > at + 5f && waited.Contains(car)) passed.Add(car);
            }
        }
        Assert.True(waited.Count > 0, "no car came up behind the vehicle");
        Assert.True(passed.Count >= 3, $"{passed.Count} of the {waited.Count} cars that waited behind the vehicle got past it");
        // Beside it a car keeps more than its width away from the vehicle's middle.
        Assert.True(closest > 2.5f, $"a car came within {closest:0.00} m of the vehicle's middle");
        Assert.All(rig.Traffic.DrivingCars, c => Assert.True(rig.Plan.IsOnRoad(c.Owner.Position)));
    }

    [Fact]
    public void Cars_stop_for_the_walking_target_in_the_road()
    {
        var rig = TrafficRig.Build(blocks: 2, cars: 12, spawnRadius: 200f, despawnRadius: 400f);
        // The target stands in the middle of a lane; no car may run it down.
        var lane = rig.Plan.Lanes[0];
        rig.Player.Position = lane.Sample(lane.Length * 0.5f);
        // The player has no VehicleController, so this is a target on foot and not one the traffic
        // lists in KnownVehicles.
        rig.Traffic.ChangePlayer(rig.Player);
        for (int frame = 0; frame < 64 * 60; frame++)
        {
            rig.Host.Step();
            foreach (var car in rig.Traffic.DrivingCars)
                Assert.True(Fixtures.FlatDistance(car.Owner.Position, rig.Player.Position) > 2.5f);
        }
    }

    [Fact]
    public void Time_stopped_stops_the_traffic()
    {
        var rig = TrafficRig.Build();
        rig.Host.StepSeconds(1);
        rig.Host.Clock.TimeScale = 0f;
        // ToArray takes a copy of the positions, as a lazy query would read the later ones.
        // Comparing whole arrays exactly also catches a car appearing or vanishing while time
        // stands still.
        var before = rig.Traffic.DrivingCars.Select(c => c.Owner.Position).ToArray();
        rig.Host.StepSeconds(1);
        Assert.Equal(before, rig.Traffic.DrivingCars.Select(c => c.Owner.Position).ToArray());
    }
}

public class TrafficTargetTests
{
    [Fact]
    public void Changing_the_target_moves_the_traffic_to_the_new_place()
    {
        var rig = TrafficRig.Build(blocks: 3, spawnRadius: 60f, despawnRadius: 80f);
        rig.Player.Position = rig.Plan.Crossing(0, 0);
        rig.Traffic.ChangePlayer(rig.Player);
        rig.Host.StepSeconds(2);
        Assert.NotEmpty(rig.Traffic.DrivingCars);

        // The opposite corner of the three by three grid. Cars left behind at the first corner
        // would break the 80 m check below, which is the despawn radius given to Build.
        var far = rig.Host.Spawn("FarCorner", rig.Plan.Crossing(3, 3));
        rig.Traffic.ChangePlayer(far);
        rig.Host.StepSeconds(2);

        Assert.Same(far, rig.Traffic.CurrentTarget);
        Assert.NotEmpty(rig.Traffic.DrivingCars);
        Assert.All(rig.Traffic.DrivingCars, c => Assert.True(Fixtures.FlatDistance(c.Owner.Position, far.Position) <= 80f));
    }

    [Fact]
    public void The_same_target_twice_leaves_the_traffic_as_after_the_first_time()
    {
        var rig = TrafficRig.Build();
        rig.Host.StepSeconds(1);
        var vehicle = rig.Host.Spawn("Car", rig.Plan.Crossing(0, 0));
        vehicle.AddComponent<VehicleController>();

        rig.Traffic.ChangePlayer(vehicle);
        // The cars and their poses are copied between the two calls with no step before the
        // comparison, so a difference could come only from the second call.
        var cars = rig.Traffic.DrivingCars.ToArray();
        var poses = cars.Select(c => c.Owner.Position).ToArray();
        rig.Traffic.ChangePlayer(vehicle);

        Assert.Same(vehicle, rig.Traffic.CurrentTarget);
        Assert.Equal(cars, rig.Traffic.DrivingCars.ToArray());
        Assert.Equal(poses, rig.Traffic.DrivingCars.Select(c => c.Owner.Position).ToArray());
        Assert.Single(rig.Traffic.KnownVehicles, vehicle);
    }

    [Fact]
    public void A_call_before_the_traffic_has_started_is_ignored()
    {
        // A disabled component does not start, so there is no manager yet and the call below has
        // nothing to act on.
        var rig = TrafficRig.Build(enabled: false);
        var other = rig.Host.Spawn("Other", new Vector3(500, 0, 500));
        rig.Traffic.ChangePlayer(other);
        rig.Host.Step();

        Assert.False(rig.Traffic.HasStarted);
        Assert.Null(CityTraffic.Manager(rig.Host.Runtime));
        rig.Traffic.Enabled = true;
        rig.Host.Step();
        Assert.Same(rig.Player, rig.Traffic.CurrentTarget); // its own start target, not the early one
    }

    [Fact]
    public void A_call_on_another_traffic_component_goes_to_the_one_manager()
    {
        var rig = TrafficRig.Build();
        var second = rig.Host.Spawn("Spare").AddComponent<CityTraffic>();
        // Gives the second component a step in which to start; the first must remain the manager
        // regardless.
        rig.Host.Step();
        var other = rig.Host.Spawn("Other", rig.Plan.Crossing(0, 0));

        second.ChangePlayer(other);

        Assert.Same(rig.Traffic, CityTraffic.Manager(rig.Host.Runtime));
        Assert.Same(other, rig.Traffic.CurrentTarget);
    }

    [Fact]
    public void A_vehicle_target_is_kept_clear_of_until_it_is_forgotten_or_gone()
    {
        var rig = TrafficRig.Build();
        rig.Host.Step();
        var copy = rig.Host.Spawn("Car(Clone)", rig.Plan.Crossing(1, 1));
        copy.AddComponent<VehicleController>();
        var spare = rig.Host.Spawn("Spare", rig.Plan.Crossing(0, 1));
        spare.AddComponent<VehicleController>();

        rig.Traffic.ChangePlayer(copy);
        rig.Traffic.AddVehicle(spare);
        // Both routes lead to the same list in the order of the calls: ChangePlayer adds a target
        // that has a controller, AddVehicle adds a vehicle without making it the target.
        Assert.Equal([copy, spare], rig.Traffic.KnownVehicles);

        // Here the vehicle is named by its controller instead of its scene object, and the same
        // entry must go.
        rig.Traffic.ForgetVehicle(copy.GetComponent<VehicleController>());
        Assert.Equal([spare], rig.Traffic.KnownVehicles);
        Assert.Null(rig.Traffic.CurrentTarget); // the target went with it; traffic stays where it was
        Assert.Equal(copy.Position, rig.Traffic.Centre);

        // No ForgetVehicle call this time: a destroyed vehicle has to drop off the list by itself
        // while the host steps.
        spare.Destroy();
        rig.Host.StepSeconds(1);
        Assert.Empty(rig.Traffic.KnownVehicles);
        Assert.Equal(0, rig.Host.Log.CountAtLeast(LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_target_leaves_the_traffic_around_where_it_was()
    {
        var rig = TrafficRig.Build();
        rig.Host.StepSeconds(1);
        // Read before Destroy, because Centre is later compared with the last place the target
        // stood.
        var at = rig.Player.Position;
        rig.Player.Destroy();
        rig.Host.StepSeconds(2);

        Assert.Null(rig.Traffic.CurrentTarget);
        Assert.Equal(at, rig.Traffic.Centre);
        Assert.NotEmpty(rig.Traffic.DrivingCars);
        Assert.Equal(0, rig.Host.Log.CountAtLeast(LogLevel.Error));
    }
}
