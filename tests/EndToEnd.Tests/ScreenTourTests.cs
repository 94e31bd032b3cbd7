using Engine;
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
        var tour = new ScreenTour(bot, screen =>
        {
            problems.AddRange(ScreenChecks.Check(bot.Runtime, screen));
            problems.AddRange(WhatTheScreenSays(bot, screen));
        });

        tour.Run();

        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(80)));
        string[] expected =
        [
            "consent", "splash", "menu", "menu-cap-unlocked", "menu-rate-us", "loading", "walking-objective", "vehicle-list-over-objective",
            "walking", "vehicle-list", "pause", "ad-break-between-stops",
            "rewarded-ad", "mission-0-objective", "mission-failed", "mission-0-under-way", "mission-0-complete", "walking-after-mission-0",
            "mission-7-parachute", "ride-under-way", "ride-offer", "ride-end",
        ];
        Assert.All(expected, name => Assert.Contains(name, tour.Visited));
        Assert.All(Enumerable.Range(0, MissionPlays.Count), i => Assert.Contains($"mission-{i}-complete", tour.Visited));
        output.WriteLine("visited: " + string.Join(", ", tour.Visited));
        Assert.Empty(bot.Errors);
    }

    /// <summary>
    /// What a screen shows must be true of the game: every mission and the ride under way can be
    /// paused from the screen, a mission's objective is gone once the player walks again, and no
    /// flight controls show while nobody flies.
    /// </summary>
    private static IEnumerable<string> WhatTheScreenSays(PlayerBot bot, string screen)
    {
        if (!GameControlShown(bot)) yield break;
        var c = bot.Control;
        var pauses = c.car_canvas.Parent!.GetComponentsInChildren<Engine.UI.UiButton>().Select(b => b.Owner).Where(o => o.Name == "PauseButton");
        if (screen.EndsWith("-under-way", StringComparison.Ordinal) && !pauses.Any(bot.Host.CanPress))
            yield return $"{screen}: no pause button can be pressed";
        if (screen.StartsWith("walking-after-mission-", StringComparison.Ordinal) && c.TypingDlgBar2.ActiveInHierarchy)
            yield return $"{screen}: the mission's objective is still shown while the player walks";
        if (screen.StartsWith("walking-after-mission-", StringComparison.Ordinal) && c.InstantiatedObject3.Exists())
            yield return $"{screen}: the stunt's parachute, with its camera, hangs on after the mission";
        if (screen.EndsWith("-parachute", StringComparison.Ordinal))
            foreach (var controls in new[] { c.CraftControl, c.Helicontrol, c.FylingControl, c.car_canvas })
                if (controls.ActiveInHierarchy) yield return $"{screen}: '{controls.Name}' shows while the player hangs on the parachute";
    }

    private static bool GameControlShown(PlayerBot bot) => Game.Gameplay.GameControl.manager.Exists() && bot.Runtime.ActiveScene.Name == Game.Gameplay.GameControl.SceneName;
}
