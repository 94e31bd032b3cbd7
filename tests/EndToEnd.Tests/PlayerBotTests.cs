using Engine.Physics;
using Engine;
using Game.Missions;
using Game.Gameplay;
using TestKit;
using Bus = Content.Levels.BusLevelTemplate;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The player bot on the shipped build list: from a fresh data folder to missions played one after another.</summary>
public sealed class PlayerBotTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_fresh_start_the_bot_reaches_the_city_and_plays_the_missions_in_turn()
    {
        using var bot = new PlayerBot(output);
        bot.PlayStartUpRoad();

        var jeep = bot.PlayMission(6, b => { var d = b.Driver(); d.JeepSlalom(); d.JeepPark(); });
        Assert.True(jeep.Completed, jeep.ToString());
        Assert.Equal(1, bot.Reopened().GetInt("Car6"));
        // The completion's ad break has taken itself away: it must not lie over the next vehicle's get-in button.
        Assert.False(bot.Control.AdBreak.ActiveSelf);

        var bus = bot.PlayMission(3, b =>
        {
            var d = b.Driver();
            var body = b.Vehicle!.GetComponent<RigidBody>()!;
            d.BusToStop(body, Bus.PickUpZ, 8f, "the first stop");
            b.Host.StepUntilTrue(() => !body.IsKinematic, "the boarding to end", 15);
            d.BusToStop(body, Bus.Drop1Z, 10f, "the second stop");
            b.Host.StepUntilTrue(() => !body.IsKinematic, "the first drop-off to end", 10);
            d.BusToStop(body, Bus.Drop2Z, 10f, "the third stop");
        });
        Assert.True(bus.Completed, bus.ToString());
        Assert.Equal(1, bot.Reopened().GetInt("Car3"));

        Completes(bot, 2, b => b.Driver().TractorSowing(() => b.Completions(2) == 1));
        Completes(bot, 5, b => b.Driver().MegaStuntRun(() => b.Completions(5) == 1));
        Completes(bot, 7, b =>
        {
            var finish = b.Control.InstantiatedObject!.GetComponent<BoxCollider>()!;
            var d = b.Driver();
            d.SkyStuntRun(() => !finish.Enabled);
            d.LetGo();
        });
        Completes(bot, 0, b =>
        {
            var d = b.Driver();
            var body = b.Vehicle!.GetComponent<RigidBody>()!;
            var level = b.Control.InstantiatedObject!;
            d.BusinessmanToHotel(body);
            b.Host.StepUntilTrue(() => !body.IsKinematic, "the businessman to get in", 6);
            d.BusinessmanToBank(body);
            b.Host.StepUntilTrue(() => b.Completions(0) == 1, "the mission to complete", 6);
            d.BusinessmanToNextPick(() => level.IsDestroyed);
        });
        Completes(bot, 8, b => b.Host.FlyThroughHoop(8, () => b.Control.ActivePlayer!, () => b.Completions(8) == 1));
        Completes(bot, 9, b => b.Host.FlyThroughHoop(9, () => b.Control.ActivePlayer!, () => b.Completions(9) == 1));
        var cargo = bot.PlayMission(4, b =>
        {
            var level = b.Control.InstantiatedObject!;
            b.Host.CargoTaxiToStand(() => b.Control.ActivePlayer!, () => b.Vehicle != null);
            b.Host.Step(2);
            var d = b.Driver();
            d.CargoToTail(level);
            b.Host.StepUntilTrue(() => b.Control.car_canvas.ActiveSelf, "the driving screen at the jet's tail", 3);
            d.CargoIntoHold(level);
        }, () => bot.Host.Settings.GetInt(PlanLevel.CargoDoneKey) == 1);
        Assert.True(cargo.Completed, cargo.ToString());
        Assert.Equal(1, bot.Reopened().GetInt(PlanLevel.CargoDoneKey));
        Completes(bot, 1, b =>
        {
            var c = b.Control;
            var level = c.InstantiatedObject!;
            var car = b.Vehicle!;
            var body = car.GetComponent<RigidBody>()!;
            var d = new Autopilot(b.Host, () => car);
            d.FlyingCarToPickUp(level);
            b.Host.StepUntilTrue(() => body.IsKinematic, "the car to be held at the stop", 1);
            b.Host.StepUntilTrue(() => !body.IsKinematic, "the passenger to get in", 6);
            d.FlyingCarToTakeOff(() => c.Helicontrol.ActiveSelf);
            b.Host.StepUntilTrue(() => car.GetComponent<HelicopterController>()!.Enabled, "the car to become a helicopter", 2);
            b.Host.FlyingCarToTower(() => car, level);
            b.Host.StepUntilTrue(() => c.car_canvas.ActiveSelf, "the hand-back to a car", 20);
            d.FlyingCarToDropOff(level);
            b.Host.StepUntilTrue(() => b.Completions(1) == 1, "the mission to complete", 7);
            d.FlyingCarToWayOut(() => !level.Exists());
        });

        Assert.Empty(bot.Errors);
    }

    private static void Completes(PlayerBot bot, int index, Action<PlayerBot> drive)
    {
        var outcome = bot.PlayMission(index, drive);
        Assert.True(outcome.Completed, outcome.ToString());
        Assert.Equal(1, bot.Reopened().GetInt("Car" + index));
    }
}
