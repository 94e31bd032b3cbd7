/*
 * Plays mission 0 as one continuous run, so every leg starts from the state the previous one left.
 * The driver helper brings the car to a place, then StepUntilTrue advances the game until the
 * expected change shows. Completion is checked twice over, as a running count and as the value a
 * reopened game reads back.
 */
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Physics;
using Game.Missions;
using TestKit;
using L = Content.Levels.BusinesmanlvlTemplate;

namespace Missions.Tests.PlayThrough;

/// <summary>The businessman's mission played from getting in to free roaming, driving with the arrow keys.</summary>
public sealed class BusinessmanPlayTests
{
    [Fact]
    public void The_businessman_is_picked_up_at_the_hotel_and_dropped_at_the_bank()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(0);
        var level = game.Level;
        Assert.Equal("Businesmanlvl(Clone)", level.Name);
        Assert.True(Vector3.Distance(L.Start, game.Vehicle!.Position) < 0.5f);

        var driver = game.Driver();
        var body = game.Vehicle!.GetComponent<RigidBody>()!;
        driver.BusinessmanToHotel(body);
        Assert.True(Vector3.Distance(L.PickUpHold, game.Vehicle!.Position) < 0.01f);
        Assert.False(level.FindChild("Briefcase")!.GetComponent<BoxCollider>()!.Enabled);
        // The car's body is kinematic while it is held at the stop, so its return to normal
        // physics tells that boarding is over.
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the businessman to get in", 6);
        Assert.True(game.Control.AdBreakBwt.ActiveSelf);
        Assert.False(level.FindChild("Businessman")!.ActiveSelf);
        game.Control.AdBreakBwt.SetActive(false);

        driver.BusinessmanToBank(body);
        game.Host.StepUntilTrue(() => game.Completions(0) == 1, "the mission to complete", 6);
        Assert.Equal(1, game.Reopened().GetInt("Car0"));
        Assert.True(level.FindChild(PickPassenger.NextPickName)!.ActiveSelf);

        // Driving on to the next pick must not count the mission again, so the count is compared
        // with 1 once more afterwards.
        driver.BusinessmanToNextPick(() => level.IsDestroyed);
        Assert.Equal(1, game.Completions(0));
        game.Host.StepUntilTrue(() => game.Control.playercanvas.ActiveInHierarchy, "the walking screen after the mission", 5);
        Assert.Null(game.Vehicle);
    }
}
