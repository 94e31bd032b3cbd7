using TestKit;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The player bot on the shipped build list: from a fresh data folder through every mission in turn and the free-flight ride.</summary>
public sealed class PlayerBotTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_fresh_start_the_bot_plays_every_mission_in_turn_and_the_ride()
    {
        using var bot = new PlayerBot(output.WriteLine);
        var ends = new List<int>();
        bot.AtMissionEnd = ends.Add;
        bot.PlayStartUpRoad();

        var outcomes = bot.PlayEveryMission();

        Assert.All(outcomes, o => Assert.True(o.Completed, o.ToString()));
        Assert.Equal([.. Enumerable.Range(0, MissionPlays.Count), PlayerBot.RideIndex], outcomes.Select(o => o.Index));
        Assert.Equal(outcomes.Select(o => o.Index), ends);
        // Every completion is on disk, as the next start of the game reads it.
        var saved = bot.Reopened();
        Assert.All(Enumerable.Range(0, MissionPlays.Count), i => Assert.Equal(1, saved.GetInt("Car" + i)));
        // The ride landed: its key is back to 0 and the fly button shows again.
        Assert.Equal(0, saved.GetInt("Fly"));
        Assert.True(bot.Control.GetFlyButton.ActiveSelf);
        Assert.Empty(bot.Errors);
    }
}
