/*
 * Flies a single aircraft in a headless scene and checks how its controller answers to keys,
 * on-screen controls and scripted axes. Each test builds its own PlaneFixture, sets a start
 * position and speed or stays parked on the runway, steps simulated time, and reads the aircraft's
 * attitude, speed and flags back through the fixture. Nothing is shared between tests but the two
 * key aliases. Most limits are loose bands rather than exact values, so they pin direction and
 * rough size, while the throttle and lift tests pin numbers.
 */
using System.Numerics;
using Engine.Input;
using Game.Platform.Aircraft;
using Game.Platform.Controls;

namespace Flight.Tests.Aircraft;

/// <summary>The aircraft flight controller: throttle, lift and stall, the three axes, take-off and landing, and who may fly it.</summary>
public sealed class AircraftFlightTests
{
    /// <summary>
    /// Taken from the controller, so the tests follow its key binding instead of repeating it.
    /// </summary>
    private static readonly Key ThrottleUp = AircraftFlightController.ThrottleUpKey;
    private static readonly Key ThrottleDown = AircraftFlightController.ThrottleDownKey;

    /// <summary>
    /// The lever travels 0.6 per second: one second up gives 0.6, two more would give 1.8 and stop
    /// at 1, half a second down takes off 0.3 to leave 0.7, and three more end at 0.
    /// </summary>
    [Fact]
    public void The_throttle_lever_moves_while_its_keys_are_held_and_stays_within_nought_and_one()
    {
        var f = new PlaneFixture();
        f.HoldFor(1.0, ThrottleUp);
        Assert.Equal(0.6f, f.Plane.Throttle, 1);
        f.HoldFor(2.0, ThrottleUp);
        Assert.Equal(1f, f.Plane.Throttle);
        f.HoldFor(0.5, ThrottleDown);
        Assert.Equal(0.7f, f.Plane.Throttle, 1);
        f.HoldFor(3.0, ThrottleDown);
        Assert.Equal(0f, f.Plane.Throttle);
    }

    [Fact]
    public void The_on_screen_throttle_button_moves_the_lever_too()
    {
        var f = new PlaneFixture();
        // The button hangs under the control panel and drives the throttle axis, so one second of
        // pressing must give the same 0.6 as one second on the key.
        var button = new Engine.SceneObject("Throttle", f.Panel);
        var hold = button.AddComponent<AxisHoldButton>();
        hold.Axis = AircraftFlightController.ThrottleAxis;
        f.Host.Step();
        hold.Press();
        f.Host.StepSeconds(1.0);
        hold.Release();
        Assert.Equal(0.6f, f.Plane.Throttle, 1);
    }

    /// <summary>
    /// The load is in units of gravity, with lift equal to weight at 30 m/s. At 45 m/s lift is
    /// (45/30)² = 2.25 weights, so 1.25 is left after gravity. At 60 m/s the square would give 4,
    /// but lift is capped at 2.5, leaving 1.5. At 20 m/s the stall keeps a quarter of 0.4444, so
    /// the net is 0.1111 - 1 = -0.8889.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(40f, 0.7778f)]
    [InlineData(45f, 1.25f)]
    [InlineData(60f, 1.5f)]
    [InlineData(20f, -0.8889f)]
    public void Lift_grows_with_the_square_of_the_airspeed_and_mostly_goes_in_a_stall(float speed, float netLoad)
    {
        var f = new PlaneFixture(start: new Vector3(0f, 300f, 0f), velocity: new Vector3(0f, 0f, speed));
        // The fixture has already run one step at this velocity, so the exact speed is written
        // again to measure the next step from a known state.
        f.Body.Velocity = new Vector3(0f, 0f, speed);
        var before = f.Body.Velocity.Y;
        f.Host.Step();
        float dv = f.Body.Velocity.Y - before;
        float expected = netLoad * f.Gravity * PlaneFixture.Step;
        // A slack of 0.005 m/s over a 0.02 s step allows an error of 0.25 m/s² in acceleration.
        Assert.InRange(dv, expected - 0.005f, expected + 0.005f);
        Assert.Equal(speed < f.Plane.MinimumSpeed, f.Plane.IsStalled);
    }

    [Fact]
    public void A_stalled_aircraft_drops_its_nose()
    {
        var f = new PlaneFixture(start: new Vector3(0f, 300f, 0f), velocity: new Vector3(0f, 0f, 12f));
        f.Host.StepSeconds(1.0);
        Assert.True(f.Plane.IsStalled);
        Assert.True(f.NoseUp < -5f, $"nose {f.NoseUp}");
    }

    /// <summary>
    /// Both keys go down at the start and the throttle key is never released, so the run shows the
    /// pulled stick doing nothing at 15 m/s and lifting the aircraft later without new input.
    /// </summary>
    [Fact]
    public void Full_throttle_on_the_runway_takes_off_once_it_is_fast_enough_and_climbs_with_the_stick_pulled()
    {
        var f = new PlaneFixture();
        Assert.True(f.Plane.IsGrounded);
        f.Host.Input.Hold(ThrottleUp);
        f.Host.Input.Hold(Key.Down);
        f.Host.StepUntil(() => f.Plane.Airspeed > 15f, 20);
        // Too slow to fly: the stick does not lift the nose and the wheels stay down.
        Assert.True(f.Plane.IsGrounded);
        Assert.True(MathF.Abs(f.NoseUp) < 2f, $"nose {f.NoseUp} at {f.Plane.Airspeed} m/s");

        f.Host.StepUntil(() => f.Plane.AltitudeAboveGround > 3f, 30);
        Assert.False(f.Plane.IsGrounded);
        // The aircraft starts at z = 0, so its z is the distance covered until it is 3 m up.
        Assert.True(f.Aircraft.Position.Z < 400f, $"took {f.Aircraft.Position.Z} m of runway");
        // The stick is let go before the climb to 30 m, which must then go on under throttle alone
        // and without dropping to stall speed.
        f.Host.Input.Release(Key.Down);
        f.Host.StepUntil(() => f.Aircraft.Position.Y > 30f, 30);
        Assert.True(f.Plane.Airspeed > f.Plane.MinimumSpeed, $"{f.Plane.Airspeed} m/s");
    }

    /// <summary>
    /// Pulling the stick is the Down key, so Down raises the nose and Up lowers it. Each row starts
    /// level at 35 m/s, fast enough for more lift than weight.
    /// </summary>
    [Theory]
    [InlineData(Key.Down, "nose up")]
    [InlineData(Key.Up, "nose down")]
    [InlineData(Key.Right, "bank right")]
    [InlineData(Key.Left, "bank left")]
    [InlineData(Key.E, "yaw right")]
    [InlineData(Key.Q, "yaw left")]
    public void In_the_air_the_stick_and_rudder_turn_the_aircraft_about_its_three_axes(Key key, string expected)
    {
        var f = new PlaneFixture(start: new Vector3(0f, 300f, 0f), velocity: new Vector3(0f, 0f, 35f));
        f.Plane.Throttle = 0.6f;
        f.HoldFor(0.5, key);
        switch (expected)
        {
            case "nose up": Assert.True(f.NoseUp > 5f, $"nose {f.NoseUp}"); break;
            case "nose down": Assert.True(f.NoseUp < -5f, $"nose {f.NoseUp}"); break;
            case "bank right": Assert.True(f.BankRight > 15f, $"bank {f.BankRight}"); break;
            case "bank left": Assert.True(f.BankRight < -15f, $"bank {f.BankRight}"); break;
            // Heading is the raw yaw angle, so it goes through DeltaAngle to get a signed turn
            // from 0; a small turn left then reads as a few degrees below zero.
            case "yaw right": Assert.True(Engine.Mathematics.Rotations.DeltaAngle(0f, f.Heading) > 2f, $"heading {f.Heading}"); break;
            case "yaw left": Assert.True(Engine.Mathematics.Rotations.DeltaAngle(0f, f.Heading) < -2f, $"heading {f.Heading}"); break;
        }
    }

    /// <summary>
    /// No rudder key is touched, so the heading change can only come from the bank. The turn is
    /// checked one second after release, before the wings have had the further six seconds to
    /// level.
    /// </summary>
    [Fact]
    public void A_banked_aircraft_turns_and_levels_its_wings_when_the_stick_is_let_go()
    {
        var f = new PlaneFixture(start: new Vector3(0f, 300f, 0f), velocity: new Vector3(0f, 0f, 40f));
        f.Plane.Throttle = 0.7f;
        f.HoldFor(0.4, Key.Right);
        f.Host.StepSeconds(1.0);
        Assert.True(Engine.Mathematics.Rotations.DeltaAngle(0f, f.Heading) > 3f, $"heading {f.Heading}");
        f.Host.StepSeconds(6.0);
        Assert.True(MathF.Abs(f.BankRight) < 5f, $"bank {f.BankRight}");
    }

    /// <summary>
    /// The start speed of 32 m/s is just above the 30 at which lift carries the weight, so with no
    /// thrust the aircraft slows and sinks from 12 m.
    /// </summary>
    [Fact]
    public void With_the_throttle_closed_it_glides_down_lands_and_brakes_to_a_stop()
    {
        var f = new PlaneFixture(start: new Vector3(0f, 12f, 0f), velocity: new Vector3(0f, 0f, 32f));
        f.Plane.Throttle = 0f;
        f.Host.StepUntil(() => f.Plane.IsGrounded, 30);
        Assert.True(f.Plane.IsGrounded);
        f.Host.StepUntil(() => f.Body.Velocity.Length() < 0.2f, 30);
        // The conditions waited for are asserted again, so a wait that ends without them shows up
        // as a failure here.
        Assert.True(f.Body.Velocity.Length() < 0.2f);
        Assert.True(f.Plane.IsGrounded);
        Assert.True(MathF.Abs(f.NoseUp) < 3f && MathF.Abs(f.BankRight) < 3f, $"nose {f.NoseUp}, bank {f.BankRight}");
    }

    [Fact]
    public void With_its_controls_hidden_the_pilot_cannot_fly_it_but_a_scripted_stick_still_acts()
    {
        var f = new PlaneFixture(start: new Vector3(0f, 300f, 0f), velocity: new Vector3(0f, 0f, 35f));
        f.Plane.Throttle = 0.8f;
        f.Panel.SetActive(false);
        f.HoldFor(0.5, Key.Right, ThrottleUp);
        Assert.True(MathF.Abs(f.BankRight) < 2f, $"bank {f.BankRight}");
        // The throttle-up key was held all along, yet the lever must be lower than it began:
        // hiding the panel makes it fall as well as ignoring the keys.
        Assert.True(f.Plane.Throttle < 0.8f);

        // A vertical axis of -1 is a pulled stick, the same direction as the Down key, so the nose
        // must rise while the panel is still hidden.
        VirtualControls.Of(f.Runtime).SetAxisValue(KeyboardLayout.VerticalName, -1f);
        f.Host.StepSeconds(0.5);
        Assert.True(f.NoseUp > 5f, $"nose {f.NoseUp}");
    }

    /// <summary>
    /// The axis belongs to the runtime's controls, not to the aircraft, so a value written there
    /// would outlast it unless its removal reset the axis to 0.
    /// </summary>
    [Fact]
    public void A_stick_value_left_by_a_script_goes_with_the_aircraft()
    {
        var f = new PlaneFixture();
        var controls = VirtualControls.Of(f.Runtime);
        controls.SetAxisValue(KeyboardLayout.VerticalName, -1f);
        Assert.Equal(-1f, controls.GetVirtualAxis(KeyboardLayout.VerticalName));
        f.Runtime.Destroy(f.Aircraft);
        f.Host.Step();
        Assert.Equal(0f, controls.GetVirtualAxis(KeyboardLayout.VerticalName));
    }
}
