/*
 * Checks that Pause sets the time scale to 0 and shows one of two panels, and that Resume sets it
 * back to 1 and hides both. Some tests call the controller directly, and the others tap the
 * buttons to prove that these are wired to the same behaviour. Tests run past the intro first, so
 * that the walking HUD with its pause button is up.
 */
using Engine;
using TestKit;

namespace Gameplay.Tests.Session;

/// <summary>Pausing and resuming: the panels, the time scale, and the buttons that do it.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// Only kind 1 selects PausePanel. The values 0, 2 and -5 show that whatever else is passed,
    /// negative numbers included, falls to PausePanel2.
    /// </summary>
    [Theory]
    [InlineData(1, "PausePanel")]
    [InlineData(0, "PausePanel2")]
    [InlineData(2, "PausePanel2")]
    [InlineData(-5, "PausePanel2")]
    public void Pause_stops_game_time_and_shows_the_panel_of_its_kind(int kind, string panel)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;

        c.Pause(kind);
        // Read after the pause and compared exactly: a second of frames must not move game time at
        // all.
        double time = game.Host.Clock.Time;
        game.Host.StepSeconds(1);

        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.Equal(time, game.Host.Clock.Time);
        Assert.Equal([panel], Visibility.Shown(c.PausePanel, c.PausePanel2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Resume_hides_both_panels_and_lets_time_run(int kind)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.Pause(kind);

        c.Resume();
        double time = game.Host.Clock.Time;
        game.Host.Step();

        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.True(game.Host.Clock.Time > time);
        Assert.Empty(Visibility.Shown(c.PausePanel, c.PausePanel2));
    }

    [Fact]
    public void The_pause_button_and_the_resume_button_work_by_touch_while_the_game_is_paused()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        var pauseButton = c.playercanvas.FindChild("PauseButton")!;

        game.Host.Tap(pauseButton);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.Equal(["PausePanel"], Visibility.Shown(c.PausePanel, c.PausePanel2));

        // This tap arrives while the time scale is 0, so button input must not depend on game
        // time; otherwise the player could not leave the pause.
        game.Host.Tap(c.PausePanel.Find("Card/ResumeButton"));
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.Empty(Visibility.Shown(c.PausePanel, c.PausePanel2));
    }

    [Fact]
    public void The_driving_pause_button_shows_the_second_pause_panel()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        // The canvases are swapped by hand, without a car being entered. Both have a child named
        // PauseButton, so the lookup starts from car_canvas to get the driving one.
        c.playercanvas.SetActive(false);
        c.car_canvas.SetActive(true);

        game.Host.Tap(c.car_canvas.FindChild("PauseButton")!);

        Assert.Equal(["PausePanel2"], Visibility.Shown(c.PausePanel, c.PausePanel2));
    }
}
