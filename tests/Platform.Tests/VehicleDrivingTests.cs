/*
 * Drives physical vehicles in a headless host and checks their speed, steering, braking, switches,
 * template copies, behaviour on slopes, recovery from a rollover and the on-screen pedals. Most
 * tests build a VehicleRig, let it settle onto its wheels, hold keys, step the host and then read
 * speed, position, tilt or wheel contact. Keys stay held until ReleaseAll, so several tests switch
 * the engine or the control while the throttle is still down and watch what the vehicle makes of
 * it. Vehicles start out along positive z, which makes x the sideways drift.
 */
using System.Numerics;
using Content.City;
using Content.TestScenes;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Vehicles;

namespace Platform.Tests;

public class VehicleAccelerationTests
{
    /// <summary>
    /// The columns are the kind, the range its top speed must fall in, and the longest time allowed
    /// to reach 15 m/s. The tractor tops out at 12 m/s at most and can't reach 15, so its limit is
    /// infinite and only its top speed is tested.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Car, 37f, 42f, 3.5f)]
    [InlineData(VehicleKind.Jeep, 28f, 34f, 3.5f)]
    [InlineData(VehicleKind.Bus, 18f, 25f, 8f)]
    [InlineData(VehicleKind.Tractor, 9f, 12f, float.PositiveInfinity)]
    public void Each_kind_speeds_up_to_its_own_top_speed(VehicleKind kind, float minTop, float maxTop, float secondsTo15)
    {
        var rig = VehicleRig.Build(kind).Settle();
        rig.Hold(Key.Up);
        double toFifteen = rig.SecondsUntil(() => rig.Speed >= 15f, 20);
        // Forty more seconds with the throttle held bring even the slow kinds to a steady speed
        // before it is measured.
        rig.Host.StepSeconds(40);

        Assert.True(toFifteen <= secondsTo15, $"{kind} took {toFifteen} s to reach 15 m/s");
        Assert.InRange(rig.Speed, minTop, maxTop);
        Assert.True(Math.Abs(rig.Position.X) < 0.5f, $"it should run straight, ran off to x = {rig.Position.X} by z = {rig.Position.Z}"); // no pull to one side
        Assert.True(rig.Vehicle.Owner.Up.Y > 0.99f);
    }

    [Fact]
    public void A_bus_is_heavier_and_slower_off_the_mark_than_a_car()
    {
        var car = VehicleRig.Build(VehicleKind.Car).Settle();
        var bus = VehicleRig.Build(VehicleKind.Bus).Settle();
        car.Hold(Key.Up);
        bus.Hold(Key.Up);
        // The two vehicles live in separate hosts, so both must be stepped for the same five
        // seconds to be comparable.
        car.Host.StepSeconds(5);
        bus.Host.StepSeconds(5);

        Assert.True(bus.Body.Mass > 5f * car.Body.Mass);
        Assert.True(car.Speed > 1.5f * bus.Speed, $"car {car.Speed} m/s, bus {bus.Speed} m/s");
    }

    [Fact]
    public void With_nothing_pressed_a_running_vehicle_stands_still_on_its_wheels()
    {
        // A longer settling time than usual, so that the springs have come to rest before the
        // position is noted and drift is held to a centimetre.
        var rig = VehicleRig.Build().Settle(3);
        var at = rig.Position;
        rig.Host.StepSeconds(3);

        Assert.Equal(4, rig.Vehicle.GroundedWheels);
        Assert.True(Vector3.Distance(at, rig.Position) < 0.01f);
        Assert.InRange(rig.Position.Y, 0.25f, 0.35f); // resting on its springs at its ride height
    }
}

public class VehicleSteeringTests
{
    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void Steering_turns_the_vehicle_the_way_asked(Key key, int side)
    {
        var rig = VehicleRig.Build().Settle();
        rig.Hold(Key.Up);
        // Speed is built up first, as a standing car doesn't turn however far its wheels are
        // steered. The throttle stays down while the steering key is added.
        rig.Host.StepSeconds(3);
        rig.Hold(key);
        rig.Host.StepSeconds(2);

        // The heading must be signed, with left negative. Multiplying by side lets one check serve
        // both ways: a left turn to -40 degrees gives -1 * -40 = 40, over the limit of 30.
        float heading = Rotations.DeltaAngle(0f, rig.Vehicle.Owner.EulerAngles.Y);
        Assert.True(side * heading > 30f, $"heading {heading}");
        Assert.True(side * rig.Position.X > 3f);
        Assert.True(rig.Vehicle.Owner.Up.Y > 0.95f);
    }

    [Fact]
    public void The_steering_lock_is_smaller_at_speed_and_the_wheels_turn_back_when_let_go()
    {
        var rig = VehicleRig.Build().Settle();
        rig.Hold(Key.Right);
        rig.Host.StepSeconds(1);
        // Reference value at a standstill, where the full lock is available; the reading at speed
        // must stay below 70 percent of it.
        float standing = rig.Vehicle.SteerAngle;
        rig.ReleaseAll();
        rig.Hold(Key.Up);
        rig.Host.StepSeconds(10);
        // The throttle is still held from above, so the car keeps its speed while the wheels turn.
        rig.Hold(Key.Right);
        rig.Host.StepSeconds(0.5);
        float fast = rig.Vehicle.SteerAngle;
        rig.ReleaseAll();
        rig.Host.StepSeconds(1);

        Assert.InRange(standing, rig.Vehicle.MaxSteerAngle - 0.5f, rig.Vehicle.MaxSteerAngle + 0.01f);
        Assert.True(fast < standing * 0.7f, $"{fast} at speed against {standing} standing");
        // Exactly zero, not merely close: the returning wheels must stop at the centre instead of
        // hovering around it.
        Assert.Equal(0f, rig.Vehicle.SteerAngle);
    }

    [Fact]
    public void A_hard_turn_at_top_speed_does_not_roll_the_car()
    {
        var rig = VehicleRig.Build().Settle();
        rig.Hold(Key.Up);
        rig.Host.StepSeconds(15);
        rig.Hold(Key.Right);
        // Smallest upward part of the car's up direction: 1 is level, 0 is lying on its side. The
        // limit of 0.9 allows a lean of about 26 degrees. Tracking the minimum catches a car that
        // tips and falls back.
        float lowest = 1f;
        for (int i = 0; i < 64 * 5; i++)
        {
            rig.Host.Step();
            lowest = Math.Min(lowest, rig.Vehicle.Owner.Up.Y);
        }
        Assert.True(lowest > 0.9f, $"tilted to up.y = {lowest}");
    }
}

public class VehicleBrakingTests
{
    [Theory]
    [InlineData(VehicleKind.Car, 35f)]
    [InlineData(VehicleKind.Bus, 35f)]
    [InlineData(VehicleKind.Jeep, 35f)]
    public void Braking_from_20_metres_a_second_stops_within_a_short_distance_then_reverses_slowly(VehicleKind kind, float maxMetres)
    {
        var rig = VehicleRig.Build(kind).Settle();
        rig.Hold(Key.Up);
        rig.SecondsUntil(() => rig.Speed >= 20f, 30);
        // The throttle has to be let go before the brake key goes down, or both would act together
        // and spoil the stopping distance.
        rig.ReleaseAll();
        float from = rig.Position.Z;
        rig.Hold(Key.Down);
        double seconds = rig.SecondsUntil(() => rig.Speed <= 0.05f, 10);
        // The car has only driven straight ahead along z, so the difference in z is the distance
        // covered while braking.
        float metres = rig.Position.Z - from;

        Assert.True(metres < maxMetres, $"{kind} took {metres} m to stop");
        Assert.True(seconds < 4);
        rig.Host.StepSeconds(8);
        // The down key is still held, so after the stop it means reverse. Speed is signed: the car
        // must be going backwards at 2 m/s or more, but not beyond its reverse limit.
        Assert.InRange(rig.Speed, -rig.Vehicle.MaxReverseSpeed - 0.5f, -2f);
    }

    [Fact]
    public void A_vehicle_with_its_engine_off_and_nobody_driving_holds_itself_on_its_brakes()
    {
        var rig = VehicleRig.Build().Settle();
        rig.Hold(Key.Up);
        rig.SecondsUntil(() => rig.Speed >= 15f, 10);
        rig.Vehicle.StopEngine();
        // This call makes the difference from the next test. With the engine off but a driver in
        // control the car rolls on; with nobody in control it brakes itself from 15 m/s to a stop
        // within three seconds.
        rig.Vehicle.SetCanControl(false);
        rig.Host.StepSeconds(3);
        Assert.True(Math.Abs(rig.Speed) < 0.1f);
    }

    [Fact]
    public void With_the_engine_off_it_rolls_on_and_the_throttle_does_nothing()
    {
        var rig = VehicleRig.Build().Settle();
        rig.Hold(Key.Up);
        rig.SecondsUntil(() => rig.Speed >= 15f, 10);
        rig.Vehicle.StopEngine();
        Assert.False(rig.Vehicle.EngineRunning);
        rig.Host.StepSeconds(2);
        float rolling = rig.Speed;
        // The throttle key has been held all along, so a speed above 15 would mean that a stopped
        // engine still pulls, and one below 10 that it brakes too hard.
        Assert.InRange(rolling, 10f, 15f); // slowing gently, not pulling
        // No key is pressed anew: the throttle still held from the start must take effect again
        // once the engine runs.
        rig.Vehicle.StartEngine();
        rig.Host.StepSeconds(2);
        Assert.True(rig.Speed > rolling + 3f);
    }
}

public class VehicleSwitchTests
{
    [Theory]
    [InlineData("control off")]
    [InlineData("engine off")]
    [InlineData("controller off")]
    public void Without_control_engine_or_controller_the_keys_do_not_drive_it(string what)
    {
        var rig = VehicleRig.Build().Settle();
        switch (what)
        {
            case "control off": rig.Vehicle.CanControl = false; break;
            case "engine off": rig.Vehicle.EngineRunning = false; break;
            default: rig.Vehicle.Enabled = false; break;
        }
        rig.Hold(Key.Up);
        rig.Host.StepSeconds(3);
        Assert.True(Math.Abs(rig.Speed) < 0.3f);

        // Restoring the three switches together lets one ending serve the three cases, since
        // setting a switch that is already on changes nothing here. The key is still down, so the
        // car should drive off without a new press.
        rig.Vehicle.CanControl = true;
        rig.Vehicle.EngineRunning = true;
        rig.Vehicle.Enabled = true;
        rig.Host.StepSeconds(2);
        Assert.True(rig.Speed > 5f);
    }

    [Fact]
    public void A_frozen_body_is_not_driven_and_carries_on_once_released()
    {
        var rig = VehicleRig.Build().Settle();
        // A kinematic body is not moved by forces, so the held throttle must leave the speed at
        // exactly zero and must not be stored up for the release.
        rig.Body.IsKinematic = true;
        rig.Hold(Key.Up);
        rig.Host.StepSeconds(2);
        Assert.Equal(0f, rig.Speed);

        rig.Body.IsKinematic = false;
        rig.Host.StepSeconds(2);
        Assert.True(rig.Speed > 5f);
    }

    [Fact]
    public void A_vehicle_without_a_rigid_body_does_nothing_and_logs_nothing()
    {
        var rig = VehicleRig.Build().Settle();
        // Removes only the body component. The vehicle and its controller stay in the scene and
        // keep being stepped, and Body must then read as null.
        rig.Body.DestroySelf();
        rig.Hold(Key.Up);
        rig.Host.StepSeconds(2);
        Assert.Null(rig.Vehicle.Body);
        Assert.Equal(0, rig.Host.Log.CountAtLeast(Engine.Diagnostics.LogLevel.Error));

        // A body added later (a parked vehicle given one again) gets the vehicle's weight.
        rig.Vehicle.Owner.AddComponent<RigidBody>();
        rig.Host.StepSeconds(1);
        // The new body was added without a mass being set, so equality shows that the controller
        // found it and applied its own.
        Assert.Equal(rig.Vehicle.Mass, rig.Vehicle.Body!.Mass);
        Assert.Equal(4, rig.Vehicle.GroundedWheels);
    }
}

public class VehicleTemplateTests
{
    [Theory]
    [InlineData(VehicleTemplates.CarPath)]
    [InlineData(VehicleTemplates.BusPath)]
    [InlineData(VehicleTemplates.JeepPath)]
    [InlineData(VehicleTemplates.TractorPath)]
    public void A_copy_of_a_vehicle_template_drives_with_its_own_parts(string path)
    {
        // The registry has to be passed to the host when it is made, because Load below looks the
        // path up in the host's own templates.
        var templates = VehicleTemplates.Register(new Engine.Templates.TemplateRegistry());
        var host = Fixtures.Scene(b =>
        {
            // The box is 1 m high and centred at y = -0.5, which puts its top face at y = 0.
            var ground = b.Create("Ground").At(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
        }, templates);
        var template = host.Runtime.Templates.Load(path)!;
        var copy = host.Runtime.Copy(template, new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        var car = copy.GetComponent<VehicleController>()!;

        // References held by the controller must point at the copy's own parts. If they still
        // pointed into the template, the copy would drive while its wheels and body stayed behind.
        Assert.Same(copy.FindChild("Visual"), car.Visual);
        Assert.All(car.BodyParts, p => Assert.True(p.IsDescendantOf(copy)));
        Assert.Equal(4, car.Wheels.Count);
        Assert.All(car.Wheels, w => Assert.True(w.Owner.IsDescendantOf(copy)));
        Assert.NotNull(copy.GetComponentInChildren<Game.Platform.Minimap.MinimapCamera>());

        car.StartEngine();
        car.SetCanControl(true);
        // The copy was placed 0.8 m up, so it gets a second to drop onto its wheels before the
        // throttle is pressed.
        host.StepSeconds(1);
        host.Input.Hold(Key.Up);
        host.StepSeconds(3);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.ForwardSpeed > 4f);
    }
}

public class VehicleRampTests
{
    [Fact]
    public void A_car_drives_up_a_ramp_jumps_and_lands_on_its_wheels()
    {
        var rig = VehicleRig.Build(extras: b =>
        {
            var ramp = b.Create("Ramp");
            ramp.Layer = CityLayers.Ground;
            ramp.Position = new Vector3(0f, 1.2f, 60f);
            // A negative pitch raises the far end. Half the length, 7 m, times the sine of 12
            // degrees is about 1.5 m, so the top face climbs from roughly y = 0 near z = 53 to y =
            // 2.9 near z = 67.
            ramp.Rotation = Rotations.FromEuler(-12f, 0f, 0f);
            ramp.AddComponent(new BoxCollider { Size = new Vector3(8f, 0.5f, 14f) });
        }).Settle();
        rig.Hold(Key.Up);
        float highest = 0f, lowestUp = 1f;
        bool airborne = false;
        for (int i = 0; i < 64 * 10; i++)
        {
            rig.Host.Step();
            highest = Math.Max(highest, rig.Position.Y);
            lowestUp = Math.Min(lowestUp, rig.Vehicle.Owner.Up.Y);
            // Remembers a single step with no wheel on the ground, since the car is back on its
            // four wheels by the time the loop ends.
            airborne |= rig.Vehicle.GroundedWheels == 0;
        }
        Assert.True(highest > 2.5f, $"it rose only to {highest} m");
        Assert.True(airborne);
        Assert.True(lowestUp > 0.8f);
        Assert.Equal(4, rig.Vehicle.GroundedWheels);
        Assert.True(rig.Position.Z > 130f && rig.Speed > 20f);
        Assert.Equal(0, rig.Vehicle.DamagingHits); // the ground is outside the damage filter
    }

    [Fact]
    public void A_car_climbs_a_long_slope_and_stays_on_it_when_it_stops()
    {
        var rig = VehicleRig.Build(extras: b =>
        {
            var hill = b.Create("Hill");
            hill.Layer = CityLayers.Ground;
            // A 10 degree slope rising from z = 20 to z = 80.
            hill.Position = new Vector3(0f, 5.2f - 0.5f, 50f);
            // Half the length, 30.5 m, times the sine of 10 degrees is about 5.3 m, so the top
            // face runs from about y = -0.1 to y = 10.5. The low end dips just under y = 0 and
            // leaves no step for the wheels to hit.
            hill.Rotation = Rotations.FromEuler(-10f, 0f, 0f);
            hill.AddComponent(new BoxCollider { Size = new Vector3(12f, 1f, 61f) });
        }).Settle();
        rig.Hold(Key.Up);
        rig.SecondsUntil(() => rig.Position.Z > 45f, 15);
        Assert.True(rig.Position.Y > 3f, $"at height {rig.Position.Y}");
        rig.ReleaseAll();
        rig.Hold(Key.Down);
        // Stops waiting as soon as the car is nearly still and lets the key go, because holding it
        // longer would start the car reversing down the slope.
        rig.SecondsUntil(() => Math.Abs(rig.Speed) < 0.2f, 5);
        rig.ReleaseAll();
        // Engine off and nobody in control is the state in which the vehicle holds itself on its
        // brakes; either one alone would not test parking.
        rig.Vehicle.StopEngine();
        rig.Vehicle.SetCanControl(false);
        var parked = rig.Position;
        rig.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(parked, rig.Position) < 0.3f, "the parked car slid down the slope");
    }
}

public class VehicleResetTests
{
    [Fact]
    public void An_overturned_still_car_is_set_back_on_its_wheels_by_itself()
    {
        // Starting 2 m up and settling for only a tenth of a second leaves the car in the air, so
        // it can be turned over without pushing its roof into the ground.
        var rig = VehicleRig.Build(start: new Vector3(5f, 2f, 5f)).Settle(0.1);
        rig.Vehicle.Owner.Rotation = Rotations.FromEuler(0f, 40f, 180f);
        rig.Host.StepSeconds(1);
        Assert.True(rig.Vehicle.IsOverturned);
        Assert.True(rig.Vehicle.OverturnedFor > 0f);

        // Waits out the car's own delay and adds two seconds for it to drop back and come to rest
        // on its wheels.
        rig.Host.StepSeconds(rig.Vehicle.ResetDelay + 2);
        Assert.False(rig.Vehicle.IsOverturned);
        Assert.True(rig.Vehicle.Owner.Up.Y > 0.99f);
        Assert.InRange(rig.Vehicle.Owner.EulerAngles.Y, 39f, 41f); // it still faces the way it did
        Assert.Equal(4, rig.Vehicle.GroundedWheels);
    }

    [Fact]
    public void One_reset_step_rights_an_overturned_car_at_once_and_leaves_an_upright_one_alone()
    {
        var rig = VehicleRig.Build().Settle();
        Assert.False(rig.Vehicle.ResetIfOverturned());

        // Without this the car might right itself during the two seconds on its roof, and the
        // explicit call would find nothing to do.
        rig.Vehicle.AutoReset = false;
        rig.Vehicle.Owner.Position += new Vector3(0f, 1.5f, 0f);
        rig.Vehicle.Owner.Rotation = Rotations.FromEuler(0f, 0f, 180f); // dropped onto its roof
        rig.Host.StepSeconds(2);
        Assert.True(rig.Vehicle.IsOverturned);
        Assert.True(rig.Vehicle.ResetIfOverturned());
        // Read with no step after the call, so the turn must happen within ResetIfOverturned
        // itself.
        Assert.True(rig.Vehicle.Owner.Up.Y > 0.99f);
        rig.Host.StepSeconds(2);
        Assert.Equal(4, rig.Vehicle.GroundedWheels);
    }

    [Fact]
    public void A_car_still_moving_on_its_roof_is_not_reset()
    {
        var rig = VehicleRig.Build(start: new Vector3(0f, 2f, 0f)).Settle(0.1);
        rig.Vehicle.Owner.Rotation = Rotations.FromEuler(0f, 0f, 180f);
        rig.Host.StepSeconds(1);
        // Set straight before the call, with no step between, so that friction can't slow the car
        // first. Lying on its roof is not enough for a reset; it must also be nearly still.
        rig.Body.Velocity = new Vector3(0f, 0f, 12f);
        Assert.False(rig.Vehicle.ResetIfOverturned());
    }
}

/// <summary>
/// DriveButton.ins is static and shared by the whole process. Tests in one xunit collection don't
/// run in parallel, which keeps another test's button from replacing it halfway through.
/// </summary>
[Collection(GameStatics.Name)]
public class DriveButtonTests
{
    /// <summary>
    /// Both pedals write to the same axis with opposite values. The brake is made after the gas,
    /// and the first test relies on that order.
    /// </summary>
    private static (VehicleRig Rig, DriveButton Gas, DriveButton Brake) WithPedals()
    {
        DriveButton gas = null!, brake = null!;
        var rig = VehicleRig.Build(extras: b =>
        {
            var canvas = b.Create("car_canvas");
            gas = new SceneObject("Gas", canvas).Add<DriveButton>(d => { d.Axis = "Vertical"; d.Value = 1f; });
            brake = new SceneObject("Brake", canvas).Add<DriveButton>(d => { d.Axis = "Vertical"; d.Value = -1f; });
        });
        return (rig.Settle(), gas, brake);
    }

    [Fact]
    public void A_held_gas_pedal_drives_the_car_and_the_last_button_made_is_ins()
    {
        var (rig, gas, brake) = WithPedals();
        Assert.Same(brake, DriveButton.ins);
        gas.Press();
        rig.Host.StepSeconds(3);
        Assert.True(rig.Speed > 10f);
        Assert.Equal(1f, Game.Platform.Controls.OnScreenInput.Of(rig.Host.Runtime).GetAxis("Vertical"));
    }

    [Fact]
    public void Setting_pressing_false_releases_the_pedal_like_a_lifted_finger()
    {
        var (rig, gas, _) = WithPedals();
        gas.Press();
        rig.Host.StepSeconds(2);
        // Assigning the field must do the full work of a release: the axis is read next without a
        // step and has to be back at 0.
        gas.pressing = false;
        Assert.Equal(0f, Game.Platform.Controls.OnScreenInput.Of(rig.Host.Runtime).GetAxis("Vertical"));
        float speed = rig.Speed;
        rig.Host.StepSeconds(1);
        Assert.True(rig.Speed < speed);
    }

    [Fact]
    public void Hiding_the_buttons_releases_a_held_pedal()
    {
        var (rig, gas, _) = WithPedals();
        gas.Press();
        rig.Host.Step();
        // Hides the canvas above the button and not the button itself, so the release has to
        // follow from a parent being switched off.
        gas.Owner.Parent!.SetActive(false);
        Assert.False(gas.pressing);
        Assert.Equal(0f, Game.Platform.Controls.OnScreenInput.Of(rig.Host.Runtime).GetAxis("Vertical"));

        gas.Owner.Parent.SetActive(true);
        gas.Press();
        brake(rig).Press(); // both pedals: they cancel
        Assert.Equal(0f, Game.Platform.Controls.OnScreenInput.Of(rig.Host.Runtime).GetAxis("Vertical"));

        // The brake from WithPedals was discarded above, so it is looked up by its object name in
        // the running scene.
        static DriveButton brake(VehicleRig r) => r.Host.Runtime.FindObject("Brake")!.GetComponent<DriveButton>()!;
    }
}
