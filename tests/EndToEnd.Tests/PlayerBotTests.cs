using Content;
using TestKit;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>The player bot on the shipped build list: from a fresh data folder through every mission in turn and the free-flight ride.</summary>
public sealed class PlayerBotTests(ITestOutputHelper output)
{
    /// <summary>The shipped ad unit ids and the ad service's key: none of them may reach the log.</summary>
    private static string[] AdSecrets()
    {
        var settings = DefaultSettings.Load();
        return [.. new[] { "Ads.AdBanner", "Ads.AdBanner2", "Ads.AdMrec", "Ads.AdInters", "Ads.AdReward", "Ads.AdAppOpen", "Ads.AdSdk" }
            .Select(k => settings[k])];
    }

    [Fact]
    public void From_a_fresh_start_the_bot_plays_every_mission_in_turn_and_the_ride_then_replays_each_after_next_and_after_home()
    {
        using var bot = new PlayerBot(output.WriteLine, firstStartOfTheProcess: true);
        var secrets = AdSecrets();
        var leaks = new List<string>();
        bot.Host.Log.LineWritten += line => leaks.AddRange(secrets.Where(s => line.Message.Contains(s, StringComparison.Ordinal)));
        var ends = new List<int>();
        bot.AtMissionEnd = ends.Add;
        bot.PlayStartUpRoad();
        // The first start of the game shows the first app-open ad over the consent screen.
        Assert.Equal("the consent screen", bot.AppOpenAdOver);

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

        // A player replays: every mission again after NEXT (mission 0 after mission 9's NEXT), then each after HOME and PLAY.
        int[] afterNext = [.. Enumerable.Range(1, MissionPlays.Count - 1), 0];
        var replays = bot.ReplayMissions(afterNext, PlayerBot.MissionEnd.Next);
        Assert.All(replays, o => Assert.True(o.Completed, "after NEXT, " + o));
        Assert.Equal(afterNext, replays.Select(o => o.Index));
        var afterHome = bot.ReplayMissions(Enumerable.Range(0, MissionPlays.Count), PlayerBot.MissionEnd.HomeThenPlay);
        Assert.All(afterHome, o => Assert.True(o.Completed, "after HOME and PLAY, " + o));
        Assert.Equal(Enumerable.Range(0, MissionPlays.Count), afterHome.Select(o => o.Index));
        // Each completion the controller reports was counted once per play.
        Assert.All(Enumerable.Range(0, MissionPlays.Count).Where(i => i != 4), i => Assert.Equal(3, bot.Completions(i)));
        Assert.Empty(bot.Errors);
        Assert.Empty(leaks);
    }
}
