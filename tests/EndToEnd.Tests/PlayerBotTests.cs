using Engine.Physics;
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

        Assert.Empty(bot.Errors);
    }
}
