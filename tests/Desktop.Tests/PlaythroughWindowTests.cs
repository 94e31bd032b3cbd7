using Content.Gameplay;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The player bot plays the whole game in the real window under a virtual display: the start-up
/// road, missions 0..9 and the free-flight ride, with the screen tour's picture of every screen and
/// panel on the way: the city, each mission under way and each mission's end among them.
/// </summary>
public class PlaythroughWindowTests
{
    private static readonly string Runner = Path.Combine(AppContext.BaseDirectory, "CityMissions.Playthrough.dll");

    // Every 4th frame is drawn: the software renderer would otherwise make this run take ten minutes.
    private const int DrawEvery = 4;

    [WindowFact]
    public void The_bot_plays_every_mission_and_the_ride_in_the_window_with_a_picture_at_each_end()
    {
        string shots = AppRun.TempFolder();
        var r = AppRun.RunProgram(Runner, ["--shots", shots, "--draw-every", DrawEvery.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            window: true, removeDisplay: false, guard: TimeSpan.FromMinutes(30));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}\n{r.Output}");
        var lines = r.Output.Split('\n');
        for (int i = 0; i < 10; i++) Assert.Contains(lines, l => l.StartsWith($"mission {i}: completed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("free-flight ride: completed", StringComparison.Ordinal));

        string[] screens = ["consent", "splash", "menu", "menu-cap-unlocked", "menu-rate-us", "loading", "walking-objective", "walking",
            "vehicle-list", "pause", "rewarded-ad", "mission-failed", "mission-7-parachute", "ride-under-way", "ride-offer", "ride-end"];
        Assert.All(screens, s => Assert.True(File.Exists(Path.Combine(shots, s + ".png")), $"no picture of the screen '{s}'"));

        var city = Picture.Load(Path.Combine(shots, "walking.png"));
        Assert.Equal((1280, 720), (city.Width, city.Height));
        Assert.True(city.DistinctColours() > 500, $"the city shows only {city.DistinctColours()} colours");

        int popUps = 0;
        for (int i = 0; i < 10; i++)
        {
            var underWay = Picture.Load(Path.Combine(shots, $"mission-{i}-under-way.png"));
            Assert.True(underWay.DistinctColours() > 300, $"mission {i} under way shows only {underWay.DistinctColours()} colours");
            // The end: the next-mission pop-up with its green NEXT button below the middle, or,
            // where the level hands back by itself, the player on foot again.
            var end = Picture.Load(Path.Combine(shots, $"mission-{i}-complete.png"));
            int next = NextButtonPixels(end), fly = FlyButtonPixels(end);
            Assert.True(next > 5000 || fly > 5000, $"mission {i}'s end shows {next} pixels of the NEXT button and {fly} of the fly button");
            if (next > 5000) popUps++;
        }
        Assert.True(popUps >= 5, $"only {popUps} missions ended on the next-mission pop-up");

        // After the ride the player is on foot again, with the blue fly button on the right.
        var ride = Picture.Load(Path.Combine(shots, "ride-end.png"));
        Assert.True(FlyButtonPixels(ride) > 5000, $"the ride's end shows {FlyButtonPixels(ride)} pixels of the fly button");
    }

    private static int NextButtonPixels(Picture p) => p.Find(c => Near(c, UiKit.Go), 380, 380, 650, 490).Count;

    private static int FlyButtonPixels(Picture p) => p.Find(c => Near(c, UiKit.Calm), 1060, 270, 1210, 420).Count;

    private static bool Near(Color c, UiColor u, int tolerance = 14)
    {
        var (r, g, b, _) = u.ToBytes();
        return Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
    }
}
