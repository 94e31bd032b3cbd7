/*
 * Checks the numbers behind the helicopter's flight, mostly by calling the controller's stages
 * directly. HeliFixture leaves the controller switched off unless asked, so a stage runs only when
 * a test calls it, and a single host step turns its push into a velocity change. ProcessingInputs
 * has to come before MoveProcess, since it reads the stick that the move works from. Gravity is
 * off and velocity is zeroed before each measurement, so what is measured comes from the stages
 * alone.
 */
using System.Numerics;
using Engine.Mathematics;
using Game.Gameplay;
using Game.Platform.Controls;

namespace Flight.Tests.Helicopter;

/// <summary>The helicopter's engine force, lift, thrust, turn and tilt, stage by stage on the fixture.</summary>
public sealed class HelicopterFormulaTests
{
    /// <summary>
    /// Expected pushes are given per kilogram, so multiplying by this step length gives the
    /// velocity change in m/s.
    /// </summary>
    private const float Dt = HeliFixture.Step;

    /// <summary>
    /// The limit is tested before each change, so the force can overshoot by part of a step. From
    /// 5, 48 climbs of 2 pass 99 and end at 101. Falling takes 0.7 a step: 12 goes to 11.3, 10.6
    /// and 9.9, then stops below 10, and 100 reaches about 9.7 after 129 steps and stays there. A
    /// negative jump axis falls no faster than no input.
    /// </summary>
    [Theory]
    [InlineData(0f, "forward", 50, 100f)]
    [InlineData(5f, "forward", 48, 101f)]
    [InlineData(0f, "jump", 50, 100f)]
    [InlineData(100f, "forward", 10, 100f)]
    [InlineData(100f, "none", 129, 9.7001f)]
    [InlineData(100f, "none", 200, 9.7001f)]
    [InlineData(100f, "sink", 129, 9.7001f)]
    [InlineData(12f, "none", 3, 9.9f)]
    public void The_engine_force_climbs_by_two_to_its_top_and_falls_by_the_down_force_to_just_under_ten(
        float start, string input, int steps, float expected)
    {
        var f = new HeliFixture();
        f.Heli.EngineForce = start;
        f.Heli.Forward = input == "forward";
        if (input == "jump") f.SetAxis(KeyboardLayout.JumpName, 1f);
        if (input == "sink") f.SetAxis(KeyboardLayout.JumpName, -1f);
        f.Heli.land = false;
        for (int i = 0; i < steps; i++) f.Heli.ProcessingInputs();
        Assert.Equal(expected, f.Heli.EngineForce, 3);
    }

    /// <summary>
    /// The main rotor turns at 80 times the force and the tail at 40 times, both capped at 3000;
    /// pitch is the force over 40, capped at 1.2. A force of 50 would give 4000 and 1.25, so both
    /// are cut, while the tail's 2000 is not. A negative force is stored as it is, but rotors and
    /// pitch stay at 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 400f, 200f, 0.125f)]
    [InlineData(20f, 1600f, 800f, 0.5f)]
    [InlineData(50f, 3000f, 2000f, 1.2f)]
    [InlineData(100f, 3000f, 3000f, 1.2f)]
    [InlineData(-3f, 0f, 0f, 0f)]
    public void Writing_the_engine_force_sets_the_rotor_speeds_and_the_sound_pitch(float force, float main, float tail, float pitch)
    {
        var f = new HeliFixture();
        f.Heli.EngineForce = force;
        Assert.Equal(force, f.Heli.EngineForce);
        Assert.Equal(main, f.Main.RotarSpeed, 3);
        Assert.Equal(tail, f.Tail.RotarSpeed, 3);
        Assert.Equal(pitch, f.Sound.Pitch, 4);
    }

    /// <summary>
    /// The controller starts enabled so that switching it off is a real change. The idle force must
    /// also reach the rotors and the sound, giving the same figures as writing 5 by hand.
    /// </summary>
    [Fact]
    public void Switching_the_controller_off_idles_the_engine_at_five()
    {
        var f = new HeliFixture(enabled: true);
        f.Heli.EngineForce = 80f;
        f.Heli.Enabled = false;
        Assert.Equal(5f, f.Heli.EngineForce);
        Assert.Equal(400f, f.Main.RotarSpeed);
        Assert.Equal(200f, f.Tail.RotarSpeed);
        Assert.Equal(0.125f, f.Sound.Pitch, 4);
    }

    /// <summary>
    /// Lift needs a force above 30: exactly 30 gives nothing, while 30.1 at 50 m gives half, 15.05.
    /// The share left is 1 - height/100, so 60 at 25 m gives 45. It is held between 0 and 1, so 130
    /// m does not pull down and -5 m does not give more than the full 60.
    /// </summary>
    [Theory]
    [InlineData(30f, 50f, 0f)]
    [InlineData(30.1f, 50f, 15.05f)]
    [InlineData(60f, 25f, 45f)]
    [InlineData(60f, 100f, 0f)]
    [InlineData(60f, 130f, 0f)]
    [InlineData(60f, -5f, 60f)]
    public void Lift_is_the_engine_force_times_the_mass_fading_to_nothing_at_the_effective_height(float force, float height, float perKilogram)
    {
        var f = new HeliFixture(start: new Vector3(0f, height, 0f));
        f.Heli.EngineForce = force;
        var dv = f.VelocityChange(h => h.LiftProcess());
        Assert.Equal(perKilogram * Dt, dv.Y, 4);
        Assert.Equal(0f, dv.X, 4);
        Assert.Equal(0f, dv.Z, 4);
    }

    [Fact]
    public void Lift_pushes_along_the_bodys_own_up()
    {
        var f = new HeliFixture(start: new Vector3(0f, 50f, 0f));
        f.Body.Owner.Rotation = Rotations.FromEuler(0f, 0f, 90f);
        f.Host.Step();
        f.Heli.EngineForce = 40f;
        // At 50 m half of the force of 40 is left, hence 20 per kilogram.
        var dv = f.VelocityChange(h => h.LiftProcess());
        // Rolled 90 degrees to the left, the body's up is world -x.
        Assert.Equal(-20f * Dt, dv.X, 3);
        Assert.Equal(0f, dv.Y, 3);
    }

    /// <summary>
    /// Full forward stick gives 10 per kilogram, or 0.2 m/s in one step, and half gives 5. Pulling
    /// back gives no reverse thrust, and the sideways axis changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 10f)]
    [InlineData(0f, 0.5f, 5f)]
    [InlineData(1f, 1f, 10f)]
    [InlineData(-1f, 0f, 0f)]
    public void Thrust_is_forward_only_and_grows_with_the_forward_stick(float x, float y, float perKilogram)
    {
        var f = new HeliFixture();
        f.Body.Owner.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        f.Host.Step();
        // The controller is off, so the flag is written by hand to put the helicopter in the air
        // for the stages.
        f.Heli.IsOnGround = false;
        f.SetAxis(KeyboardLayout.HorizontalName, x);
        f.SetAxis(KeyboardLayout.VerticalName, y);
        var dv = f.VelocityChange(h => h.ProcessingInputs(), h => h.MoveProcess());
        // Turned 90 degrees, the nose points along +x.
        Assert.Equal(perKilogram * Dt, dv.X, 4);
        Assert.Equal(0f, dv.Z, 4);
    }

    /// <summary>
    /// The cut depends on how far forward the stick is: fully forward halves the turn from 3 to
    /// 1.5, but half forward still leaves the whole -3. Pulling back does not cut it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 3f)]
    [InlineData(1f, 1f, 1.5f)]
    [InlineData(0.5f, 1f, 0.75f)]
    [InlineData(1f, -1f, 3f)]
    [InlineData(-1f, 0.5f, -3f)]
    [InlineData(0f, 1f, 0f)]
    public void The_turn_aims_at_the_turn_force_and_is_cut_while_the_stick_is_pushed_forward(float x, float y, float target)
    {
        var f = new HeliFixture();
        f.Heli.IsOnGround = false;
        f.SetAxis(KeyboardLayout.HorizontalName, x);
        f.SetAxis(KeyboardLayout.VerticalName, y);
        f.Heli.ProcessingInputs();
        f.Heli.MoveProcess();
        // One smoothing step from rest covers dt x TurnForce of the way.
        Assert.Equal(target * Dt * f.Heli.TurnForce, f.Heli.TurnInput, 4);
    }

    /// <summary>
    /// Pitch comes to 20 degrees times y and roll to -30 degrees times x, so a stick of (-0.5, 0.5)
    /// settles at 10 and 15.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, -20f, 0f)]
    [InlineData(0f, 1f, 20f, 0f)]
    [InlineData(1f, 0f, 0f, -30f)]
    [InlineData(-0.5f, 0.5f, 10f, 15f)]
    public void Pitch_and_roll_follow_the_stick_while_the_yaw_is_left_alone(float x, float y, float pitch, float roll)
    {
        var f = new HeliFixture(enabled: true);
        // A kinematic body is not moved by forces, so lift, thrust and turn cannot disturb the
        // angles or the 37 degree yaw.
        f.Body.IsKinematic = true;
        f.Body.Owner.Rotation = Rotations.FromEuler(0f, 37f, 0f);
        f.SetAxis(KeyboardLayout.HorizontalName, x);
        f.SetAxis(KeyboardLayout.VerticalName, y);
        // The tilt eases towards the stick, so 600 steps, 12 s, give it time to settle before it
        // is compared.
        f.Host.Step(600);

        Assert.Equal(x * f.Heli.TurnTiltForce, f.Heli.Tilt.X, 2);
        Assert.Equal(y * f.Heli.ForwardTiltForce, f.Heli.Tilt.Y, 2);
        var e = Rotations.ToEuler(f.Body.Owner.LocalRotation);
        Assert.Equal(pitch, Rotations.DeltaAngle(0f, e.X), 1);
        Assert.Equal(roll, Rotations.DeltaAngle(0f, e.Z), 1);
        Assert.Equal(37f, Rotations.DeltaAngle(0f, e.Y), 1);
    }

    [Fact]
    public void The_move_axes_come_from_the_keyboard_without_a_virtual_joystick()
    {
        var f = new HeliFixture();
        f.Heli.isVirtualJoystick = false;
        f.Heli.IsOnGround = false;
        // The on-screen axis is set against the held Up key, so reading the wrong source would
        // show as -1 instead of 1 in y.
        f.SetAxis(KeyboardLayout.VerticalName, -1f);
        f.Host.Input.Hold(Engine.Input.Key.Up);
        f.Host.Input.Hold(Engine.Input.Key.Left);
        f.Host.Step();
        f.Heli.ProcessingInputs();
        Assert.Equal(new Vector2(-1f, 1f), f.Heli.MoveInput);
    }
}
