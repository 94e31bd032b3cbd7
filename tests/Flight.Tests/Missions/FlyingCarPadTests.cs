/*
 * Plays the flying car's change into a helicopter and back in the full game, checking the order
 * and timing of each stage. Both tests start from OnTheTakeOffPad, which drives the car until the
 * flight controls appear, and then step the host until one visible change after another. Car and
 * helicopter are components on the same object and share one rigid body, so a change of mode shows
 * in which component is enabled and in the body's mass and drag. Stage times are game time with a
 * tolerance of 0.05 s.
 */
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Input;
using Engine.Physics;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Vehicles;
using TestKit;

namespace Flight.Tests.Missions;

/// <summary>The flying car's pads in the real game: the take-off, and the landing that waits for the climb to be let go.</summary>
public sealed class FlyingCarPadTests
{
    /// <summary>In the flying car, driven round the pick-up onto the take-off pad; returns the game time the pad was entered.</summary>
    private static (FlightGame Game, VehicleController Car, double AtPad) OnTheTakeOffPad()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(1);
        var car = VehicleRegistry.Of(game.Runtime).ActivePlayerVehicle!;
        var driver = new FlightAutopilot(game.Host);
        new Autopilot(game.Host, () => car.Owner).DriveTo(new Waypoint(new Vector3(45f, 0f, 224f), 6f, 3f));
        new Autopilot(game.Host, () => car.Owner).DriveTo(new Waypoint(new Vector3(100f, 0f, 224f), 6f, 3f));
        // The flight controls becoming active is taken as the moment of entering the pad, and the
        // time returned below is the zero point for the take-off timings.
        new Autopilot(game.Host, () => car.Owner).DriveUntil(() => c.Helicontrol.ActiveSelf, HelicarLevel1Template.TakeOff, 6f, "the car to reach the take-off pad");
        return (game, car, game.Host.Clock.Time);
    }

    /// <summary>
    /// The take-off runs in two stages after the pad: at 1 s the body is freed 2 m higher with the
    /// car component off, and at 1.1 s the helicopter component comes on. Between them neither
    /// component drives the body.
    /// </summary>
    [Fact]
    public void On_the_take_off_pad_the_car_is_held_then_lifted_and_flies_as_a_light_helicopter()
    {
        var (game, car, atPad) = OnTheTakeOffPad();
        var body = car.GetComponent<RigidBody>()!;
        var heli = car.GetComponent<HelicopterController>()!;
        Assert.True(body.IsKinematic);
        Assert.False(car.EngineRunning || car.CanControl);
        Assert.False(DriveButton.ins!.pressing);
        // Read while the body is still held, so it is the pad height that the 2 m lift and the
        // later climb are compared with.
        float y = car.Owner.Position.Y;

        game.Host.StepUntilTrue(() => !body.IsKinematic, "the lift", 2);
        Assert.InRange(game.Host.Clock.Time - atPad, 1 - 0.05, 1 + 0.05);
        Assert.Equal(y + 2f, car.Owner.Position.Y, 1);
        Assert.False(car.Enabled);
        game.Host.StepUntilTrue(() => heli.Enabled, "the helicopter", 1);
        Assert.InRange(game.Host.Clock.Time - atPad, 1.1 - 0.05, 1.1 + 0.05);
        // The light body belongs to flight only; the landing test checks that the car's own 1400,
        // 0.01 and 0.5 come back.
        Assert.Equal((10f, 1f, 4f), (body.Mass, body.Drag, body.AngularDrag));
        Assert.Equal((10f, 5f), (heli.ForwardForce, heli.TurnForce));
        Assert.True(heli.MainRotorController!.Enabled && heli.SubRotorController!.Enabled);
        // The main rotor has two components that can turn it; HeliRotorController takes over in
        // flight and FanRotate has to be off meanwhile.
        Assert.False(heli.MainRotorController.GetComponent<FanRotate>()!.Enabled);
        Assert.True(car.GetComponent<Engine.Audio.AudioSource>()!.Enabled);
        game.Host.StepSeconds(3);
        // The test itself holds no climb key here, so the height is gained from the take-off
        // alone.
        Assert.True(car.Owner.Position.Y > y + 10f, $"the helicopter is at {car.Owner.Position}");
    }

    /// <summary>
    /// Reaching the landing column does not end the flight while climb is held; the hand-back
    /// starts only after the key is released and the car has come down.
    /// </summary>
    [Fact]
    public void Over_the_landing_pad_a_held_climb_keeps_it_up_and_letting_go_brings_it_down_as_a_car()
    {
        var (game, car, _) = OnTheTakeOffPad();
        var heli = car.GetComponent<HelicopterController>()!;
        game.Host.StepUntilTrue(() => heli.Enabled, "the helicopter", 2);
        var column = game.Control.InstantiatedObject!.Find("LandingColumn").GetComponent<BoxCollider>()!;
        game.Host.Input.Hold(Key.Space);
        // The column's collider being switched off is the sign that the landing was triggered, so
        // it serves as the end of the flight.
        new FlightAutopilot(game.Host).FlyHelicopterTowards(() => car.Owner, HelicarLevel1Template.TowerFoot, () => !column.Enabled, "the landing column");

        // Brought down: the tail rotor stops at once and stays stopped.
        Assert.False(heli.SubRotorController!.Enabled);
        // Six seconds are longer than the whole 4 s hand-back, so one that had started despite the
        // held key would show in the checks below.
        game.Host.StepSeconds(6);
        Assert.True(heli.Enabled);
        Assert.False(car.Enabled);
        Assert.False(heli.SubRotorController.Enabled);
        Assert.True(car.Owner.Position.Y > HelicarLevel1Template.Roof + 8f, $"the helicopter is at {car.Owner.Position}");

        // On the ground the hand-back holds the car 1 s, idles the rotors 2 s, frees the car and drives 1 s later.
        game.Host.Input.Release(Key.Space);
        var body = car.Body!;
        game.Host.StepUntilTrue(() => body.IsKinematic, "the car held on the ground", 20);
        // The later stages are all timed from this moment, at 1, 3 and 4 s, so the tolerances do
        // not add up from stage to stage.
        double held = game.Host.Clock.Time;
        Assert.True(heli.Enabled);
        game.Host.StepUntilTrue(() => !heli.Enabled, "the rotors idling", 2);
        Assert.InRange(game.Host.Clock.Time - held, 1.0 - 0.05, 1.0 + 0.05);
        Assert.True(body.IsKinematic);
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the car freed", 3);
        Assert.InRange(game.Host.Clock.Time - held, 3.0 - 0.05, 3.0 + 0.05);
        Assert.True(car.EngineRunning && car.CanControl);
        // The engine and control flags return with the freed body, one second before the car
        // component itself, so those flags alone do not mean that the hand-back is over.
        Assert.False(car.Enabled);
        game.Host.StepUntilTrue(() => car.Enabled, "the hand-back", 2);
        Assert.InRange(game.Host.Clock.Time - held, 4.0 - 0.05, 4.0 + 0.05);
        Assert.False(heli.Enabled);
        Assert.False(heli.SubRotorController.Enabled);
        Assert.True(heli.MainRotorController!.GetComponent<FanRotate>()!.Enabled);
        // The hand-back uses up the static flag, which stays false until something sets it again.
        Assert.False(HelicopterController.Once);
        Assert.Equal((1400f, 0.01f, 0.5f), (car.Body!.Mass, car.Body.Drag, car.Body.AngularDrag));
    }
}
