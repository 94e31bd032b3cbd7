/*
 * Maps each vehicle index to the steps that play its mission, and to a special completion test
 * where one is needed. A caller gets a delegate from Route and runs it on a bot already seated in
 * its vehicle. The plays alternate driving or flying legs, which end on a change in the game's
 * state, with bounded waits that throw when they run out. They therefore depend on strict order: a
 * leg started before the previous wait has ended can read stale state and finish at once.
 */
using Engine;
using Engine.Physics;
using Game.Gameplay;
using Game.Missions;
using Bus = Content.Levels.BusLevelTemplate;

namespace TestKit;

/// <summary>
/// How the player bot plays each vehicle's mission once it sits in the vehicle: the route it
/// steers along and the moments it waits for, by vehicle index 0..9.
/// </summary>
public static class MissionPlays
{
    /// <summary>
    /// Must agree with the arms of Route, which throws for index 10 and above.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Only picks the delegate, so a bad index throws here, before any frame is stepped. Play 6
    /// returns once the jeep has parked, without waiting for completion.
    /// </summary>
    public static Action<PlayerBot> Route(int index) => index switch
    {
        0 => Businessman,
        1 => FlyingCar,
        2 => b => b.Driver().TractorSowing(() => b.CompletedThisPlay(2)),
        3 => CityBus,
        4 => CargoJet,
        5 => b => b.Driver().MegaStuntRun(() => b.CompletedThisPlay(5)),
        6 => b => { var d = b.Driver(); d.JeepSlalom(); d.JeepPark(); },
        7 => SkyStunt,
        8 => b => b.Host.FlyThroughHoop(8, () => b.Control.ActivePlayer!, () => b.CompletedThisPlay(8)),
        9 => b => b.Host.FlyThroughHoop(9, () => b.Control.ActivePlayer!, () => b.CompletedThisPlay(9)),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Vehicles are numbered 0..9."),
    };

    /// <summary>
    /// When the mission counts as done, if not by the controller's completion line: the cargo jet's
    /// is its saved key together with the level's own hand-back of this play (on a replay the key is
    /// already there).
    /// </summary>
    public static Func<bool>? CompletedWhen(PlayerBot bot, int index) =>
        index == 4 ? () => bot.Host.Settings.GetInt("Car4") == 1 && bot.HandedBackThisPlay() : null;

    private static void Businessman(PlayerBot b)
    {
        var d = b.Driver();
        var body = b.Vehicle!.GetComponent<RigidBody>()!;
        var level = b.Control.InstantiatedObject!;
        d.BusinessmanToHotel(body);
        // The hotel leg ends as the body turns kinematic, so the bank leg, which ends on the same
        // flag, would finish immediately if started before this release.
        b.Host.StepUntilTrue(() => !body.IsKinematic, "the businessman to get in", 6);
        d.BusinessmanToBank(body);
        b.Host.StepUntilTrue(() => b.CompletedThisPlay(0), "the mission to complete", 6);
        d.BusinessmanToNextPick(() => level.IsDestroyed);
    }

    private static void FlyingCar(PlayerBot b)
    {
        var c = b.Control;
        var level = c.InstantiatedObject!;
        var car = b.Vehicle!;
        var body = car.GetComponent<RigidBody>()!;
        var d = new Autopilot(b.Host, () => car);
        d.FlyingCarToPickUp(level);
        // The pick-up leg ends on its trigger being disabled, not on the body being held. Without
        // this wait, the next one could pass on a body not yet kinematic, and the car would leave
        // without its passenger.
        b.Host.StepUntilTrue(() => body.IsKinematic, "the car to be held at the stop", 1);
        b.Host.StepUntilTrue(() => !body.IsKinematic, "the passenger to get in", 6);
        d.FlyingCarToTakeOff(() => c.Helicontrol.ActiveSelf);
        b.Host.StepUntilTrue(() => car.GetComponent<HelicopterController>()!.Enabled, "the car to become a helicopter", 2);
        b.Host.FlyingCarToTower(() => car, level);
        b.Host.StepUntilTrue(() => c.car_canvas.ActiveSelf, "the hand-back to a car", 20);
        d.FlyingCarToDropOff(level);
        b.Host.StepUntilTrue(() => b.CompletedThisPlay(1), "the mission to complete", 7);
        d.FlyingCarToWayOut(() => !level.Exists());
    }

    private static void CityBus(PlayerBot b)
    {
        var d = b.Driver();
        var body = b.Vehicle!.GetComponent<RigidBody>()!;
        d.BusToStop(body, Bus.PickUpZ, 8f, "the first stop");
        b.Host.StepUntilTrue(() => !body.IsKinematic, "the boarding to end", 15);
        d.BusToStop(body, Bus.Drop1Z, 10f, "the second stop");
        b.Host.StepUntilTrue(() => !body.IsKinematic, "the first drop-off to end", 10);
        // Returns with the bus still held at the third stop, as no leg follows that needs it
        // released.
        d.BusToStop(body, Bus.Drop2Z, 10f, "the third stop");
    }

    private static void CargoJet(PlayerBot b)
    {
        var level = b.Control.InstantiatedObject!;
        b.Host.CargoTaxiToStand(() => b.Control.ActivePlayer!, () => b.Vehicle != null);
        b.Host.Step(2);
        // Taken only after the taxi, whose end condition is that the bot has a vehicle to drive.
        var d = b.Driver();
        d.CargoToTail(level);
        b.Host.StepUntilTrue(() => b.Control.car_canvas.ActiveSelf, "the driving screen at the jet's tail", 3);
        d.CargoIntoHold(level);
    }

    private static void SkyStunt(PlayerBot b)
    {
        // This collider on the level's root is the finish signal: the run ends when it is
        // disabled.
        var finish = b.Control.InstantiatedObject!.GetComponent<BoxCollider>()!;
        var d = b.Driver();
        d.SkyStuntRun(() => !finish.Enabled);
        d.LetGo();
    }
}
