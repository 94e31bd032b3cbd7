/*
 * Calls the controller's completion and failure methods directly, without playing a mission, and
 * checks the panels and the saved mark. The mission is chosen by setting index, which also names
 * the settings key: index 3 gives "Car3". Marks are read back through IntroTests.Reopened instead
 * of the running game's settings, so they must have reached the file.
 */
using Gameplay.Tests.Session;
using TestKit;

namespace Gameplay.Tests.Missions;

/// <summary>Completing and failing a mission: the panels shown and the completion mark kept on disk.</summary>
public sealed class CompletionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Completing_a_mission_shows_the_ad_break_and_the_next_mission_and_marks_the_vehicle_on_disk(int index)
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.index = index;

        c.CompletedMission();

        // FailPanel is among the objects asked about so that its absence from the result is proved
        // too.
        Assert.Equal([c.AdBreak.Name, c.ShowPopUpNextMission.Name], Visibility.Shown(c.AdBreak, c.ShowPopUpNextMission, c.FailPanel));
        Assert.Equal(1, IntroTests.Reopened(game).GetInt("Car" + index));
        // The next vehicle stays unmarked; the remainder wraps 9 round to "Car0".
        Assert.Equal(0, IntroTests.Reopened(game).GetInt("Car" + (index + 1) % 10));
        Assert.True(game.Host.Log.Contains("car_value1"));
        Assert.True(game.Host.Log.Contains("IndexValue+" + index));
    }

    [Fact]
    public void Completing_the_same_mission_twice_keeps_the_mark_and_shows_both_panels_again()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.index = 5;
        c.CompletedMission();
        // Hides both panels, since otherwise the second completion could pass without showing
        // them.
        c.AdBreak.SetActive(false);
        c.ShowPopUpNextMission.SetActive(false);

        c.CompletedMission();

        Assert.Equal([c.AdBreak.Name, c.ShowPopUpNextMission.Name], Visibility.Shown(c.AdBreak, c.ShowPopUpNextMission));
        Assert.Equal(1, IntroTests.Reopened(game).GetInt("Car5"));
    }

    [Fact]
    public void Completing_leaves_the_level_where_it_is()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;
        c.index = 2;
        c.LevelManager();
        var level = c.InstantiatedObject;

        c.CompletedMission();
        // A frame passes so that a destruction put off by the call would take effect before the
        // check.
        game.Host.Step();

        Assert.Same(level, c.InstantiatedObject);
        Assert.False(level!.IsDestroyed);
    }

    [Fact]
    public void Failing_shows_the_fail_panel_and_nothing_else()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        var c = game.Control;

        c.Failed();

        Assert.Equal([c.FailPanel.Name], Visibility.Shown(c.AdBreak, c.ShowPopUpNextMission, c.FailPanel, c.PausePanel, c.PausePanel2));
        // Asks for the key itself, because reading a missing value and a stored 0 would look the
        // same.
        Assert.False(IntroTests.Reopened(game).HasKey("Car0"));
    }
}
