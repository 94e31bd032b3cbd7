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
        driver.DriveAlong([new(L.Briefcase, 10f, 2f)]);
        driver.DriveUntil(() => body.IsKinematic, L.PickUp, 8f, "the hotel pick-up");
        Assert.True(Vector3.Distance(L.PickUpHold, game.Vehicle!.Position) < 0.01f);
        Assert.False(level.FindChild("Briefcase")!.GetComponent<BoxCollider>()!.Enabled);
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the businessman to get in", 6);
        Assert.True(game.Control.AdBreakBwt.ActiveSelf);
        Assert.False(level.FindChild("Businessman")!.ActiveSelf);
        game.Control.AdBreakBwt.SetActive(false);

        driver.DriveAlong([new(new Vector3(175f, 0f, L.EastLaneZ), 12f), new(new Vector3(193f, 0f, L.EastLaneZ), 6f), new(new Vector3(L.NorthLaneX, 0f, 74f), 6f)]);
        driver.DriveUntil(() => body.IsKinematic, L.DropOff, 8f, "the bank drop-off");
        game.Host.StepUntilTrue(() => game.Completions(0) == 1, "the mission to complete", 6);
        Assert.Equal(1, game.Reopened().GetInt("Car0"));
        Assert.True(level.FindChild(PickPassenger.NextPickName)!.ActiveSelf);

        driver.DriveUntil(() => level.IsDestroyed, L.NextPick, 8f, "the way back to free roaming");
        Assert.Equal(1, game.Completions(0));
        game.Host.StepUntilTrue(() => game.Control.playercanvas.ActiveInHierarchy, "the walking screen after the mission", 5);
        Assert.Null(game.Vehicle);
    }
}
