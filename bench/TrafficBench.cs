/*
 * Times a headless city scene twice, once with road traffic and once with only the player's car,
 * and reports the difference as the cost of the traffic. Run calls Measure for both cases; each
 * call builds its own scene and host, lets it settle, then averages time and allocations over a
 * fixed number of frames. Only the run with traffic supplies the allocation figure.
 */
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
/// Frame cost of the road traffic: 30 traffic cars driving a 3 x 3 block city around the player's
/// car, which circles on the grass at the city's edge under physics, at 60 frames a second.
/// </summary>
public static class TrafficBench
{
    private const string Name = "traffic: 30 cars + the player's car";

    public static void Run()
    {
        var (withTraffic, bytes) = Measure(traffic: true);
        var (carOnly, _) = Measure(traffic: false);
        Report.Row(Name, "frame cost", withTraffic, "ms", "< 1");
        Report.Row(Name, "of which the traffic", withTraffic - carOnly, "ms", "");
        Report.Row(Name, "allocated per frame", bytes, "bytes", "0");
    }

    private static (double Milliseconds, double Bytes) Measure(bool traffic)
    {
        CityTraffic? cars = null;
        var list = new BuildList().Add("TrafficBench", b =>
        {
            var plan = new CityPlan(new CityOptions { BlocksX = 3, BlocksZ = 3 });
            b.Add(CityBuilder.Build(plan, b.Runtime.Random));
            var car = b.Add(VehicleTemplates.Build(VehicleKind.Car));
            // With the default 56 m blocks and 10 m roads this is (76, 0.6, -25): south of the
            // street strip, which ends at z = -5, and inside the margin, which ends at z = -45.
            car.Position = plan.Crossing(1, 0) + new Vector3(10f, 0.6f, -25f);
            var controller = car.GetComponent<VehicleController>()!;
            controller.StartEngine();
            controller.SetCanControl(true);
            if (!traffic) return;
            cars = new CityTraffic
            {
                Lanes = plan.Lanes,
                CarTemplates = VehicleTemplates.TrafficSet(),
                MaxCars = 30,
                SpawnRadius = 250f,
                DespawnRadius = 300f,
                Target = car,
            };
            b.Create("Traffic").AddComponent(cars);
        });
        var host = new HeadlessHost(list, options: new HeadlessOptions { FrameSeconds = 1f / 60f });
        host.Boot(0);
        // The car circles gently: a touch of throttle at full lock.
        var controls = VirtualControls.Of(host.Runtime);
        controls.RegisterAxis("Vertical").Update(0.12f);
        controls.RegisterAxis("Horizontal").Update(1f);
        // 1200 frames, or 20 simulated seconds, stay outside the measurement.
        host.Step(60 * 20); // fill the road and settle
        // Boot has run the scene callback by now, so cars is set; a road short of 30 cars would
        // make the reported cost too low.
        if (traffic && cars!.DrivingCars.Count != 30) throw new InvalidOperationException($"only {cars.DrivingCars.Count} traffic cars came out");

        const int frames = 3000;
        // Counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }
}
