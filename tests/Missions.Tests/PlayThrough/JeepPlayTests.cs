/*
 * Drives mission 6 through its bays and into the garage, using the descriptor's count as the
 * measure of progress. The slalom takes the count from 0 to 3 and leaves the mission open; parking
 * brings the fourth and with it the completion. Leaving the level then needs a press on the
 * popup's next button.
 */
using System.Numerics;
using Game.Gameplay;
using TestKit;
using L = Content.Levels.JeepLevelTemplate;

namespace Missions.Tests.PlayThrough;

/// <summary>The jeep parking course driven from getting in to free roaming, with the arrow keys.</summary>
public sealed class JeepPlayTests
{
    /// <summary>
    /// Positions are given relative to the lane, so dx is a sideways offset and 0 is its middle.
    /// </summary>
    private static Vector3 At(float dx, float z) => new(L.LaneX + dx, 0f, z);

    [Fact]
    public void The_jeep_slaloms_through_the_three_bays_and_parks_in_the_garage()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(6);
        var level = game.Level;
        var jeep = game.Vehicle!;
        var descriptor = jeep.GetComponent<CarComponents>()!;
        Assert.True(Vector3.Distance(At(0f, L.StartZ), jeep.Position) < 0.5f);
        Assert.Equal(0, descriptor.count);

        var driver = game.Driver();
        driver.JeepSlalom();
        Assert.Equal(3, descriptor.count);
        Assert.Equal(0, game.Completions(6));
        driver.JeepPark();

        Assert.Equal(4, descriptor.count);
        Assert.Equal(1, game.Completions(6));
        Assert.Equal(1, game.Reopened().GetInt("Car6"));
        // A bay that has been used is switched off, the final one included.
        Assert.All(new[] { "Bay1", "Bay2", "Bay3", CarComponents.FinalBayName }, n => Assert.False(level.FindChild(n)!.ActiveSelf));

        game.Host.PressButton(game.Control.ShowPopUpNextMission.FindDescendant("NextButton")!);
        game.Host.StepUntilTrue(() => game.Control.playercanvas.ActiveInHierarchy, "the walking screen after the mission", 6);
        Assert.True(level.IsDestroyed);
    }
}
