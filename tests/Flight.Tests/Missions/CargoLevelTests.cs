using System.Numerics;
using Content.Flight;
using Content.Levels;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Gameplay;
using Game.Missions;
using Game.Platform.Camera;
using Game.Platform.Vehicles;
using TestKit;

namespace Flight.Tests.Missions;

/// <summary>The cargo level played in the real game: taxi to the stand, then drive the spare vehicle into the cargo jet.</summary>
public sealed class CargoLevelTests
{
    /// <summary>The game with the cargo plane parked on its stand and the spare vehicle handed over.</summary>
    private static (FlightGame Game, VehicleController Spare) Parked()
    {
        var game = FlightGame.Start();
        var c = game.Control;
        game.GetInto(4);
        var plane = c.ActivePlayer!;
        Assert.True(Vector3.Distance(CargoLevelTemplate.StartPoint, plane.Position) < 0.5f, $"the plane stands at {plane.Position}");
        Assert.Equal(90f, Rotations.ToEuler(plane.Rotation).Y, 0);

        var registry = VehicleRegistry.Of(game.Runtime);
        game.Host.CargoTaxiToStand(() => c.ActivePlayer!, () => registry.ActivePlayerVehicle != null);
        game.Host.Step(2);
        return (game, registry.ActivePlayerVehicle!);
    }

    [Fact]
    public void The_plane_is_parked_and_the_spare_vehicle_is_driven_into_the_cargo_jet_which_ends_the_mission()
    {
        var (game, spare) = Parked();
        var c = game.Control;
        var level = c.InstantiatedObject!;

        // Parked: the plane is held with its chocks out, and the spare vehicle takes over with the driving screen and the chase camera.
        Assert.True(c.ActivePlayer!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(c.ActivePlayer.FindChild("ParkedChocks")!.ActiveSelf);
        Assert.False(level.Find("ParkingStand").ActiveSelf);
        Assert.Equal(SpareVehicle.Name + "(Clone)", spare.Owner.Name);
        Assert.True(spare.CanControl && spare.EngineRunning);
        Assert.True(c.car_canvas.ActiveInHierarchy && c.Car_camera.ActiveInHierarchy);
        Assert.False(c.CraftControl.ActiveInHierarchy || c.CraftCamera.ActiveInHierarchy);
        var chase = c.Car_camera.GetComponent<VehicleCamera>()!;
        Assert.Same(spare, chase.Target);

        // At the jet's tail the jeep stops while the gate opens; 2 s later it may drive on and the camera stands still.
        var body = spare.GetComponent<RigidBody>()!;
        new Autopilot(game.Host, () => spare.Owner).CargoToTail(level);
        double atDrop = game.Host.Clock.Time;
        Assert.True(body.IsKinematic);
        Assert.False(c.car_canvas.ActiveSelf);
        var jet = level.Find("CargoJet").GetComponent<Engine.Animation.Animator>()!;
        Assert.True(jet.GetBool("gateopen"));
        game.Host.StepUntilTrue(() => c.car_canvas.ActiveSelf, "the driving screen again", 3);
        Assert.InRange(game.Host.Clock.Time - atDrop, 2 - 0.05, 2 + 0.05);
        Assert.False(body.IsKinematic);
        Assert.False(chase.Enabled);

        new Autopilot(game.Host, () => spare.Owner).CargoIntoHold(level);
        double atLand = game.Host.Clock.Time;
        Assert.Equal(100f, body.Drag);
        Assert.True(jet.GetBool("Back"));

        game.Host.StepUntilTrue(() => !spare.Owner.ActiveSelf, "the jeep to be loaded", 3);
        Assert.InRange(game.Host.Clock.Time - atLand, 2 - 0.05, 2 + 0.05);
        Assert.False(spare.CanControl || spare.EngineRunning);
        Assert.True(c.destroy);
        Assert.True(jet.GetBool("fly"));
        Assert.Equal(0, game.Runtime.Settings.GetInt("Car4"));

        // 2 s later the mission is marked done and the player is back in the city (the scene starts again).
        game.Host.StepUntilTrue(() => game.Runtime.Settings.GetInt("Car4") == 1, "the cargo mark", 3);
        Assert.InRange(game.Host.Clock.Time - atLand, 4 - 0.05, 4 + 0.05);
        Assert.False(c.ShowPopUpNextMission.ActiveInHierarchy);
        game.PlayIntro();
        Assert.False(GameControl.manager!.destroy);
    }

    [Fact]
    public void Loading_the_jeep_while_the_gate_is_still_opening_still_ends_the_mission()
    {
        var (game, spare) = Parked();
        var c = game.Control;
        var level = c.InstantiatedObject!;
        var drop = level.Find("CargoJet/Drop");
        new Autopilot(game.Host, () => spare.Owner).DriveUntil(() => !drop.ActiveSelf, CargoLevelTemplate.DropPoint, 4f, "the jeep to reach the jet's tail");

        // Loading starts while the gate opens; the gate's end does not cut the loading short.
        PlanLevel.ins!.NextProceed2();
        double started = game.Host.Clock.Time;
        game.Host.StepUntilTrue(() => c.car_canvas.ActiveSelf, "the gate to finish opening", 3);
        Assert.False(spare.GetComponent<RigidBody>()!.IsKinematic);
        game.Host.StepUntilTrue(() => game.Runtime.Settings.GetInt("Car4") == 1, "the cargo mark", 6);
        Assert.InRange(game.Host.Clock.Time - started, 4 - 0.05, 4 + 0.05);
    }
}
