using System.Diagnostics;
using System.Numerics;
using Content.City;
using Content.TestScenes;
using Engine.Hosting;
using Engine.Scenes;
using Game.Platform.Controls;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Bench;

/// <summary>
/// Frame cost of the road traffic around the player's car, which circles on a street crossing
/// of a grid city under physics, at 60 frames a second. The traffic uses the game's own spawn
/// and despawn radii, so cars leave and come back from the pool all the time. First the game's
/// own traffic (30 cars); then the scaling row: 30, 60, 120 and 240 cars at the same density
/// (the radii grow with the square root of the car count) in one city, whose cost per car
/// (the frame with the traffic less the frame without) may grow at most 1.5 times from 30 to 240.
/// </summary>
public static class TrafficBench
{
    private const string Name = "traffic: 30 cars + the player's car";
    private const string Scaling = "traffic scaling, same density";
    private const double MaxGrowth = 1.5;

    public static void Run()
    {
        var shipped = new CityTraffic();
        int gameBlocks = BlocksFor(shipped, 1f);
        MeasurePair(30, 1f, gameBlocks, buildings: true); // the code settles before anything is counted
        var (_, game) = MeasurePair(30, 1f, gameBlocks, buildings: true);
        Report.Row(Name, "frame cost", game.Milliseconds, "ms", Verdict("< 1", game.Milliseconds < 1));
        Report.Row(Name, "of which the traffic", game.TrafficMilliseconds, "ms", "");
        Report.Row(Name, "allocated per frame", game.Bytes, "bytes", Verdict("0", game.Bytes == 0));
        Report.Row(Name, "cars respawned per second", game.RespawnsPerSecond, "cars", $"spawn {shipped.SpawnRadius:0} m, despawn {shipped.DespawnRadius:0} m");

        // One street grid on bare ground for every row, wide enough for the largest radius, so that
        // only the cars change (and the city's own cost does not hide theirs).
        int[] counts = [30, 60, 120, 240];
        int blocks = BlocksFor(shipped, MathF.Sqrt(counts[^1] / 30f));
        double first = 0;
        foreach (int cars in counts)
        {
            var (_, full) = MeasurePair(cars, MathF.Sqrt(cars / 30f), blocks, buildings: false);
            double perCar = 1000.0 * full.TrafficMilliseconds / full.Cars;
            if (cars == counts[0]) first = perCar;
            double growth = perCar / first;
            // The first row is the yardstick the others are judged by; it has no verdict of its own.
            if (cars == counts[0])
                Report.Row(Scaling, $"{cars} cars, traffic per car", perCar, "us", $"base: {full.Cars:0} cars, {blocks} x {blocks} bare blocks", verdict: "");
            else
                Report.Row(Scaling, $"{cars} cars, traffic per car", perCar, "us", Verdict($"<= {MaxGrowth:0.0} x the {counts[0]}-car figure: {growth:0.00} x", growth <= MaxGrowth));
        }
    }

    /// <summary>A city whose streets reach beyond the spawn radius all round its middle.</summary>
    private static int BlocksFor(CityTraffic shipped, float radiusScale) =>
        2 + (int)MathF.Ceiling(2f * shipped.SpawnRadius * radiusScale / new CityPlan(new CityOptions()).Pitch);

    private static string Verdict(string target, bool met) => $"{target} ({(met ? "met" : "NOT met")})";

    /// <summary>Mean frame cost; the traffic's share, the median over the rounds of (with - without); allocations; cars; respawns.</summary>
    private readonly record struct Figures(double Milliseconds, double TrafficMilliseconds, double Bytes, double Cars, double RespawnsPerSecond);

    /// <summary>
    /// The frame cost with and without the traffic in the same city, measured in alternating
    /// blocks of frames so that a drift of the machine weighs on both alike.
    /// </summary>
    private static (Figures Empty, Figures Full) MeasurePair(int maxCars, float radiusScale, int blocks, bool buildings)
    {
        const int rounds = 21, frames = 300;
        var empty = new Rig(0, radiusScale, blocks, buildings);
        var full = new Rig(maxCars, radiusScale, blocks, buildings);
        var differences = new double[rounds];
        for (int round = 0; round < rounds; round++)
        {
            double a = empty.Run(frames);
            double b = full.Run(frames);
            differences[round] = (b - a) / frames;
        }
        // The median round: a burst of load on the machine in one round does not count.
        Array.Sort(differences);
        double traffic = differences[rounds / 2];
        return (empty.Figures(0), full.Figures(traffic));
    }

    private sealed class Rig
    {
        private readonly HeadlessHost _host;
        private readonly CityTraffic? _traffic;
        private readonly Stopwatch _watch = new();
        private readonly long _spawnedBefore;
        private long _bytes, _frames;
        private double _driving;

        public Rig(int maxCars, float radiusScale, int blocks, bool buildings)
        {
            CityTraffic? cars = null;
            var list = new BuildList().Add("TrafficBench", b =>
            {
                var plan = new CityPlan(new CityOptions { BlocksX = blocks, BlocksZ = blocks });
                if (buildings) b.Add(CityBuilder.Build(plan, b.Runtime.Random));
                else
                {
                    var area = plan.Bounds;
                    Shapes.SolidBox(b.Create("Ground"), "Surface", new Vector3(area.Centre.X, -0.5f, area.Centre.Y), new Vector3(area.Width, 1f, area.Depth), null, CityLayers.Ground);
                }
                var car = b.Add(VehicleTemplates.Build(VehicleKind.Car));
                car.Position = plan.Crossing(blocks / 2, blocks / 2) + new Vector3(0f, 0.6f, 0f);
                var controller = car.GetComponent<VehicleController>()!;
                controller.StartEngine();
                controller.SetCanControl(true);
                if (maxCars == 0) return;
                cars = new CityTraffic
                {
                    Lanes = plan.Lanes,
                    CarTemplates = VehicleTemplates.TrafficSet(),
                    MaxCars = maxCars,
                    Target = car,
                };
                cars.SpawnRadius *= radiusScale;
                cars.DespawnRadius *= radiusScale;
                b.Create("Traffic").AddComponent(cars);
            });
            _host = new HeadlessHost(list, options: new HeadlessOptions { FrameSeconds = 1f / 60f });
            _host.Boot(0);
            _traffic = cars;
            // The car circles gently on the crossing: a touch of throttle at full lock.
            var controls = VirtualControls.Of(_host.Runtime);
            controls.RegisterAxis("Vertical").Update(0.12f);
            controls.RegisterAxis("Horizontal").Update(1f);
            _host.Step(60 * 20); // fill the road and settle
            _spawnedBefore = cars?.CarsSpawned ?? 0;
        }

        /// <summary>Steps the frames; returns the milliseconds they took.</summary>
        public double Run(int frames)
        {
            double started = _watch.Elapsed.TotalMilliseconds;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                _watch.Start();
                _host.Step();
                _watch.Stop();
                _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _driving += _traffic?.DrivingCars.Count ?? 0;
            }
            _frames += frames;
            return _watch.Elapsed.TotalMilliseconds - started;
        }

        public Figures Figures(double traffic) => new(
            _watch.Elapsed.TotalMilliseconds / _frames,
            traffic,
            (double)_bytes / _frames,
            _driving / _frames,
            ((_traffic?.CarsSpawned ?? 0) - _spawnedBefore) / (_frames / 60.0));
    }
}
