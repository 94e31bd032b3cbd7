using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Platform.Traffic;
using TestKit;
using Xunit.Abstractions;

namespace Platform.Tests;

/// <summary>What the road traffic of the shipped city did over a stretch of game time.</summary>
internal sealed class TrafficWatch
{
    private readonly CityTraffic _traffic;
    private readonly Dictionary<(TrafficCar, TrafficCar), bool> _touching = new();
    private readonly Dictionary<TrafficCar, double> _stoppedSince = new();
    private readonly HashSet<TrafficCar> _queued = new();
    private readonly HashSet<TrafficCar> _gotPast = new();

    public TrafficWatch(CityTraffic traffic) => _traffic = traffic;

    /// <summary>Times two traffic cars came to overlap, and where the first few did.</summary>
    public int OverlapEpisodes { get; private set; }
    public List<string> OverlapsSeen { get; } = new();

    /// <summary>The longest a driving car stood still, in seconds.</summary>
    public double LongestStop { get; private set; }
    public string LongestStopWhere { get; private set; } = "";

    /// <summary>Cars seen waiting behind the parked car, and of those, cars later seen beyond it.</summary>
    public int Queued => _queued.Count;
    public int GotPast => _gotPast.Count;

    /// <summary>Sum over frames of the cars standing behind the parked car (divide by frames for the mean queue).</summary>
    public double QueueFrames { get; private set; }
    public int Frames { get; private set; }

    /// <summary>Looks at the traffic once; <paramref name="parked"/> is a vehicle standing in a lane, if any.</summary>
    public void Look(double now, SceneObject? parked)
    {
        Frames++;
        var cars = _traffic.DrivingCars;
        for (int a = 0; a < cars.Count; a++)
            for (int b = a + 1; b < cars.Count; b++)
            {
                var (x, y) = cars[a].GetHashCode() < cars[b].GetHashCode() ? (cars[a], cars[b]) : (cars[b], cars[a]);
                bool now2 = Overlap(x.Owner, y.Owner);
                _touching.TryGetValue((x, y), out bool before);
                if (now2 && !before)
                {
                    OverlapEpisodes++;
                    if (OverlapsSeen.Count < 8) OverlapsSeen.Add($"{x.Owner.Name} and {y.Owner.Name} at {x.Owner.Position:0.0} (t = {now:0.0} s)");
                }
                _touching[(x, y)] = now2;
            }

        foreach (var car in cars)
        {
            if (car.Speed > 0.3f) _stoppedSince.Remove(car);
            else if (!_stoppedSince.ContainsKey(car)) _stoppedSince[car] = now;
            else if (now - _stoppedSince[car] > LongestStop)
            {
                LongestStop = now - _stoppedSince[car];
                LongestStopWhere = $"{car.Owner.Name} on lane {car.Lane} at {car.DistanceAlongLane:0.0} m ({car.Owner.Position:0.0}, {car.Manoeuvre}) at t = {now:0.0} s";
            }
        }
        foreach (var car in _stoppedSince.Keys.ToArray())
            if (!car.IsDriving) _stoppedSince.Remove(car);

        if (parked == null) return;
        // Waiting behind it: on the lane it stands in, behind it, standing.
        int lane = _traffic.Lanes!.Nearest(parked.Position, 3f, out float at, out _);
        _queued.RemoveWhere(c => !c.IsDriving && !_gotPast.Contains(c)); // taken off the road while waiting
        foreach (var car in cars)
        {
            if (car.Lane == lane && car.DistanceAlongLane < at && car.Speed < 0.5f)
            {
                _queued.Add(car);
                QueueFrames++;
            }
            else if (_queued.Contains(car) && (car.Lane != lane || car.DistanceAlongLane > at + 3f)) _gotPast.Add(car);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return Vector3.Normalize(v);
    }

    /// <summary>Whether the two cars' bodies overlap, seen from above (boxes of their colliders).</summary>
    private static bool Overlap(SceneObject a, SceneObject b)
    {
        if (Vector3.DistanceSquared(a.Position, b.Position) > 64f) return false;
        Span<Vector2> axes = stackalloc Vector2[4];
        var (ca, ea, fa, ra) = Footprint(a);
        var (cb, eb, fb, rb) = Footprint(b);
        axes[0] = fa; axes[1] = ra; axes[2] = fb; axes[3] = rb;
        foreach (var axis in axes)
        {
            float dist = MathF.Abs(Vector2.Dot(cb - ca, axis));
            float reachA = ea.X * MathF.Abs(Vector2.Dot(ra, axis)) + ea.Y * MathF.Abs(Vector2.Dot(fa, axis));
            float reachB = eb.X * MathF.Abs(Vector2.Dot(rb, axis)) + eb.Y * MathF.Abs(Vector2.Dot(fb, axis));
            if (dist > reachA + reachB) return false;
        }
        return true;
    }

    private static (Vector2 Centre, Vector2 HalfSize, Vector2 Forward, Vector2 Right) Footprint(SceneObject car)
    {
        var box = car.GetComponent<BoxCollider>()!;
        var centre = car.Position + Vector3.Transform(box.Center, car.Rotation);
        var f = Flat(car.Forward);
        var r = new Vector2(f.Z, -f.X);
        return (new Vector2(centre.X, centre.Z), new Vector2(box.Size.X, box.Size.Z) * 0.5f, new Vector2(f.X, f.Z), r);
    }
}

/// <summary>The road traffic of the shipped city, played by the player bot with a fixed seed.</summary>
public class CityTrafficTests(ITestOutputHelper output)
{
    [Fact]
    public void Traffic_never_overlaps_never_sticks_and_gets_past_the_players_parked_car()
    {
        using var bot = new PlayerBot(_ => { }, seed: 34);
        bot.PlayStartUpRoad();
        var traffic = bot.Control.GetComponent<CityTraffic>()!;
        var host = bot.Host;

        // Three minutes of the city's traffic around the walking player.
        var walking = new TrafficWatch(traffic);
        for (int frame = 0; frame < 60 * 180; frame++)
        {
            host.Step();
            walking.Look(host.Clock.Time, null);
        }

        // Then the player's car stops in a lane, right in front of a traffic car.
        var parkedWatch = new TrafficWatch(traffic);
        bot.PlayMission(0, b =>
        {
            var car = b.Vehicle!;
            var lanes = traffic.Lanes!;
            var ahead = traffic.DrivingCars
                .Where(c => lanes[c.Lane].Length > 40f && c.DistanceAlongLane is > 4f and < 22f && lanes[c.Lane].Opposite >= 0)
                .OrderBy(c => Vector3.Distance(c.Owner.Position, car.Position)).First();
            var lane = lanes[ahead.Lane];
            car.Position = lane.Sample(ahead.DistanceAlongLane + 16f) + new Vector3(0f, 0.6f, 0f);
            car.Rotation = Engine.Mathematics.Rotations.LookRotation(lane.End - lane.Start, Vector3.UnitY);
            var body = car.GetComponent<RigidBody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            b.Host.Input.ReleaseAllKeys();
            for (int frame = 0; frame < 60 * 120; frame++)
            {
                b.Host.Step();
                parkedWatch.Look(b.Host.Clock.Time, car);
            }
        }, completedWhen: () => false);

        output.WriteLine($"walking, 3 min: {walking.OverlapEpisodes} overlap episodes, longest stop {walking.LongestStop:0.0} s");
        output.WriteLine($"parked car, 2 min: {parkedWatch.OverlapEpisodes} overlap episodes, longest stop {parkedWatch.LongestStop:0.0} s, " +
                         $"mean queue {parkedWatch.QueueFrames / parkedWatch.Frames:0.00} cars, {parkedWatch.Queued} queued, {parkedWatch.GotPast} got past");
        foreach (var line in walking.OverlapsSeen.Concat(parkedWatch.OverlapsSeen)) output.WriteLine("  " + line);
        output.WriteLine($"longest stops: {walking.LongestStopWhere}; {parkedWatch.LongestStopWhere}");

        Assert.Equal(0, walking.OverlapEpisodes + parkedWatch.OverlapEpisodes);
        Assert.True(Math.Max(walking.LongestStop, parkedWatch.LongestStop) <= 20, $"a car stood still for {Math.Max(walking.LongestStop, parkedWatch.LongestStop):0.0} s: {walking.LongestStopWhere}; {parkedWatch.LongestStopWhere}");
        Assert.True(parkedWatch.Queued > 0, "no traffic came up behind the parked car");
        Assert.True(parkedWatch.GotPast * 2 >= parkedWatch.Queued, $"{parkedWatch.GotPast} of the {parkedWatch.Queued} cars that waited behind the parked car got past it");
    }
}
