using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Physics;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Vehicles;
using TestKit;

namespace Flight.Tests.Missions;

/// <summary>The flying car's level played in the real game: the street pick-up, the take-off, the flight to the tower, the landing and the roof drop-off.</summary>
public sealed class FlyingCarLevelTests
{
    [Fact]
    public void The_passenger_is_flown_to_the_tower_roof_and_the_mission_is_done()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(1);
        var level = c.InstantiatedObject!;
        var car = VehicleRegistry.Of(game.Runtime).ActivePlayerVehicle!;
        var body = car.GetComponent<RigidBody>()!;
        var heli = car.GetComponent<HelicopterController>()!;
        Assert.True(Vector3.Distance(HelicarLevel1Template.Start, car.Owner.Position) < 0.5f, $"the car stands at {car.Owner.Position}");
        Assert.False(heli.Enabled);
        Assert.True(c.TypingDlgBar2.ActiveInHierarchy);

        new Autopilot(game.Host, () => car.Owner).FlyingCarToPickUp(level);
        game.Host.StepUntilTrue(() => body.IsKinematic, "the car to be held at the stop", 1);
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the passenger to get in", 6);
        Assert.True(level.Find("RoofDropOff").ActiveSelf);
        c.AdBreakBwt.SetActive(false);

        // Onto the take-off pad: the pedal goes, the car is held, lifted 2 m, and flies.
        new Autopilot(game.Host, () => car.Owner).FlyingCarToTakeOff(() => c.Helicontrol.ActiveSelf);
        Assert.False(c.car_canvas.ActiveSelf);
        game.Host.StepUntilTrue(() => heli.Enabled, "the car to become a helicopter", 2);
        Assert.False(car.Enabled);
        Assert.Equal(10f, body.Mass);
        Assert.True(heli.Forward);

        // In the air the flight controls carry the pause button: it stops game time, RESUME goes on.
        var pause = c.Helicontrol.Find("PauseButton");
        Assert.True(game.Host.CanPress(pause), "the flying car's controls have no pause button to press");
        game.Host.PressButton(pause);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        c.Resume();
        Assert.Equal(1f, game.Host.Clock.TimeScale);

        game.Host.FlyingCarToTower(() => car.Owner, level);
        Assert.False(heli.Forward);
        Assert.False(c.Helicontrol.ActiveSelf);
        Assert.Equal(1400f, body.Mass);

        // It comes down on the roof and turns back into a car.
        game.Host.StepUntilTrue(() => car.Enabled && c.car_canvas.ActiveSelf, "the hand-back to a car", 20);
        Assert.False(heli.Enabled);
        Assert.InRange(car.Owner.Position.Y, HelicarLevel1Template.Roof - 0.5f, HelicarLevel1Template.Roof + 1.5f);
        Assert.True(car.CanControl && car.EngineRunning);

        new Autopilot(game.Host, () => car.Owner).FlyingCarToDropOff(level);
        game.Host.StepUntilTrue(() => c.ShowPopUpNextMission.ActiveInHierarchy, "the mission to complete", 7);
        Assert.Equal(1, game.Runtime.Settings.GetInt("Car1"));
        Assert.True(level.Find(PickPassenger.NextPickName).ActiveSelf);

        // The player drives on to the way-out marker: back to walking in the city.
        c.AdBreak.SetActive(false);
        c.ShowPopUpNextMission.SetActive(false);
        new Autopilot(game.Host, () => car.Owner).FlyingCarToWayOut(() => !level.Exists());
        game.Host.StepUntilTrue(() => c.playercanvas.ActiveInHierarchy, "free roaming", 6);
        Assert.False(GameControl.driving);
    }
}
