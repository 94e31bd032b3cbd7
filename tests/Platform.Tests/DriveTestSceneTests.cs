/*
 * Boots the drive test scene headless and checks that car, chase camera, traffic, minimap, damage
 * bar and touch controls work together. Each test gets a new host from Boot, lets the scene settle
 * for a second or two, and looks up the player's car in the vehicle registry. It then either
 * drives through simulated keys and pointers or places the car by hand with a set velocity, steps
 * the clock, and reads the outcome from the components and the log.
 */
using System.Numerics;
using Content.City;
using Content.TestScenes;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Traffic;
using Game.Platform.Vehicles;

namespace Platform.Tests;

/// <summary>
/// The tests read process-wide statics such as GameControl.manager and DriveButton.ins. Sharing a
/// collection keeps xUnit from running them in parallel with other classes in it.
/// </summary>
[Collection(GameStatics.Name)]
public class DriveTestSceneTests
{
    /// <summary>
    /// The frame length decides how much game time one Step covers, so the smoothness test passes
    /// its own and the others take the default.
    /// </summary>
    private static HeadlessHost Boot(float frame = HeadlessHost.DefaultFrameSeconds)
    {
        var host = new HeadlessHost(DriveTestScene.AddTo(new BuildList()), options: new HeadlessOptions { FrameSeconds = frame });
        host.Boot(DriveTestScene.Name);
        return host;
    }

    [Fact]
    public void The_scene_comes_up_with_the_car_chased_traffic_around_it_and_the_minimap_on_it()
    {
        var host = Boot();
        host.StepSeconds(2);
        var rt = host.Runtime;
        var car = VehicleRegistry.Of(rt).ActivePlayerVehicle!;
        var camera = rt.FindFirst<VehicleCamera>()!;
        var map = rt.FindFirst<MinimapView>()!;
        var traffic = rt.FindFirst<CityTraffic>()!;

        Assert.Equal("PlayerCar", car.Owner.Name);
        Assert.Same(camera, VehicleRegistry.Of(rt).ActivePlayerCamera);
        Assert.Equal(4, car.GroundedWheels);
        // 7 m behind the car's rear, 2.6 m above its roof.
        var (min, max) = TestKit.CameraView.WholeBox(car.Owner);
        // The rear lies behind the car's origin, so min.Z is negative and subtracting it adds that
        // length: a rear at -2 m gives a range of 8.8 to 9.2 m.
        Assert.InRange(Fixtures.FlatDistance(camera.Owner.Position, car.Owner.Position), 6.8f - min.Z, 7.2f - min.Z);
        Assert.InRange(camera.Owner.Position.Y - car.Owner.Position.Y, max.Y + 2.4f, max.Y + 2.8f);
        Assert.Same(car.Owner.GetComponentInChildren<MinimapCamera>(), map.Target);
        Assert.True(MinimapPass.Of(rt).Enabled);
        Assert.Single(map.HighlightedMarkers);
        Assert.True(map.HighlightedMarkers[0].IconShown);
        Assert.True(traffic.DrivingCars.Count >= 20);
        Assert.Same(car.Owner, traffic.CurrentTarget);
        Assert.Equal(1f, GameControl.manager!.Health!.FillAmount);
        Assert.Equal("Gas", DriveButton.ins!.Owner.Name);
        Assert.Equal(0, host.Log.CountAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void The_car_drives_up_its_street_with_the_keys()
    {
        var host = Boot();
        host.StepSeconds(1);
        var car = VehicleRegistry.Of(host.Runtime).ActivePlayerVehicle!;
        // Built from the same city as the scene, so its roads are the ones the car drives on.
        var plan = new CityPlan(DriveTestScene.City);
        var from = car.Owner.Position;
        host.Input.Hold(Key.Up);
        host.StepSeconds(4);

        // More than 25 m in 4 s from a standstill means an average above 6.25 m/s.
        Assert.True(car.Owner.Position.Z - from.Z > 25f);
        Assert.True(plan.IsOnRoad(car.Owner.Position));
        Assert.True(car.Owner.Up.Y > 0.98f);
    }

    [Fact]
    public void The_car_is_drawn_and_followed_smoothly_at_sixty_frames_a_second()
    {
        var host = Boot(1f / 60f);
        host.StepSeconds(1);
        var car = VehicleRegistry.Of(host.Runtime).ActivePlayerVehicle!;
        var camera = host.Runtime.FindFirst<VehicleCamera>()!;
        host.Input.Hold(Key.Up);
        host.StepSeconds(1.5);

        // Taken from the drawn Visual, whose motion is what the player sees. At 9 m/s one frame
        // moves it 0.15 m, so a single frame in which it stood still would differ from its
        // neighbour by 0.15 m, far beyond the 0.02 m allowed.
        var visualMoves = new List<float>();
        var offsets = new List<Vector3>();
        var last = car.Visual!.Position;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            visualMoves.Add(Vector3.Distance(last, car.Visual.Position));
            last = car.Visual.Position;
            offsets.Add(car.Visual.Position - camera.Owner.Position);
        }
        // Speeding up evenly: each frame's move differs from the one before by very little.
        for (int i = 1; i < visualMoves.Count; i++) Assert.True(Math.Abs(visualMoves[i] - visualMoves[i - 1]) < 0.02f, $"frame {i}: {visualMoves[i - 1]} then {visualMoves[i]}");
        // And the car stands still on the screen, give or take a few centimetres.
        for (int i = 1; i < offsets.Count; i++) Assert.True(Vector3.Distance(offsets[i], offsets[i - 1]) < 0.03f);
    }

    [Fact]
    public void Hitting_a_parked_vehicle_lowers_the_damage_bar_and_repair_mends_the_car()
    {
        var host = Boot();
        host.StepSeconds(1);
        var car = VehicleRegistry.Of(host.Runtime).ActivePlayerVehicle!;
        var bus = host.Runtime.FindObject("ParkedBus")!;
        // Put the car on the grass just east of the bus, pointing at it.
        car.Owner.Position = bus.Position + new Vector3(14f, 0.2f, 0f);
        // A yaw of -90 degrees turns forward from +z to -x, towards the bus. It has to come before
        // the next line, which takes the velocity from the new forward.
        car.Owner.Rotation = Engine.Mathematics.Rotations.FromEuler(0f, -90f, 0f);
        car.Body!.Velocity = car.Owner.Forward * 15f;
        host.StepSeconds(3);

        Assert.True(car.DamagingHits >= 1);
        float bar = GameControl.manager!.Health!.FillAmount;
        Assert.True(bar <= 0.8f + 1e-5f, $"bar at {bar}"); // the car and the bus both report
        // The key stays down over one step so that the game sees it pressed. The repair may take a
        // while, hence the wait of up to 3 s.
        host.Input.Hold(Key.F);
        host.Step();
        host.Input.Release(Key.F);
        host.StepUntil(() => car.Repaired, 3);
        Assert.True(car.Repaired);
    }

    [Fact]
    public void The_on_screen_gas_pedal_drives_without_turning_the_view_and_a_drag_elsewhere_orbits()
    {
        var host = Boot();
        host.StepSeconds(1);
        var car = VehicleRegistry.Of(host.Runtime).ActivePlayerVehicle!;
        var camera = host.Runtime.FindFirst<VehicleCamera>()!;
        var gas = host.Runtime.FindObject("Gas")!.GetComponent<Engine.UI.UiRect>()!.ScreenRect;

        host.Input.PointerDown(gas.Center, 1);
        host.Step();
        // The drag begins on the pedal and moves 30 pixels off its centre: the pedal must stay
        // pressed and the orbit yaw exactly 0.
        host.Input.PointerMove(gas.Center + new Vector2(-30f, 0f), 1);
        host.StepSeconds(2);
        Assert.True(DriveButton.ins!.pressing);
        Assert.True(car.ForwardSpeed > 5f);
        Assert.Equal(0f, camera.OrbitYaw);

        host.Input.PointerUp(1);
        host.Step();
        Assert.False(DriveButton.ins.pressing);
        // Another pointer goes down away from the pedal and moves 60 pixels right a frame later,
        // which must turn the view.
        host.Input.PointerDown(new Vector2(640f, 300f), 2);
        host.Step();
        host.Input.PointerMove(new Vector2(700f, 300f), 2);
        host.Step();
        Assert.NotEqual(0f, camera.OrbitYaw);
    }

    [Fact]
    public void Running_into_a_traffic_car_is_a_damaging_hit()
    {
        var host = Boot();
        host.StepSeconds(2);
        var car = VehicleRegistry.Of(host.Runtime).ActivePlayerVehicle!;
        var traffic = host.Runtime.FindFirst<CityTraffic>()!;
        // A car more than 15 m along leaves over 3 m of lane behind the spot 12 m back where the
        // player's car is put.
        var victim = traffic.DrivingCars.First(c => traffic.Lanes![c.Lane].Length > 40f && c.DistanceAlongLane > 15f);
        // Line the car up behind it, on its lane, closing fast.
        var lane = traffic.Lanes![victim.Lane];
        car.Owner.Position = lane.Sample(victim.DistanceAlongLane - 12f) + new Vector3(0f, 0.35f, 0f);
        car.Owner.Rotation = victim.Owner.Rotation;
        // Adding the victim's own speed makes 14 m/s the closing speed, so the 12 m between them
        // would be covered in about 0.86 s, well within the 1.5 s run.
        car.Body!.Velocity = car.Owner.Forward * (victim.Speed + 14f);
        host.StepSeconds(1.5);

        Assert.True(car.DamagingHits >= 1);
        Assert.True(GameControl.manager!.Health!.FillAmount < 1f);
        Assert.Equal(0, host.Log.CountAtLeast(LogLevel.Error));
    }
}
