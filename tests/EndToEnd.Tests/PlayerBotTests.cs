using TestKit;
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

        Assert.Empty(bot.Errors);
    }
}
