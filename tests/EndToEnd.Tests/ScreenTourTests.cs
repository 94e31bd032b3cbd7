using TestKit;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// Every screen and panel of the whole playthrough, as drawn at three window sizes: what takes
/// the pointer does not overlap, texts fit, controls are inside the window, and dimming panels
/// are modal.
/// </summary>
public sealed class ScreenTourTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_screen_of_the_playthrough_is_laid_out_cleanly_and_its_dialogs_are_modal()
    {
        using var bot = new PlayerBot(output.WriteLine);
        var problems = new List<string>();
        var tour = new ScreenTour(bot, screen => problems.AddRange(ScreenChecks.Check(bot.Runtime, screen)));

        tour.Run();

        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(80)));
        string[] expected =
        [
            "consent", "splash", "menu", "menu-rate-us", "menu-ad-loading", "loading", "walking-objective", "walking", "vehicle-list", "pause",
            "rewarded-ad", "mission-0-objective", "mission-failed", "mission-0-under-way", "mission-0-complete", "walking-after-mission-0",
            "mission-7-parachute", "ride-under-way", "ride-offer", "ride-end",
        ];
        Assert.All(expected, name => Assert.Contains(name, tour.Visited));
        Assert.All(Enumerable.Range(0, MissionPlays.Count), i => Assert.Contains($"mission-{i}-complete", tour.Visited));
        output.WriteLine("visited: " + string.Join(", ", tour.Visited));
        Assert.Empty(bot.Errors);
    }
}
