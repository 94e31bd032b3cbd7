using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Missions;
using TestKit;
using MegaTrack = Content.Levels.MegaStuntlvlTemplate;
using SkyTrack = Content.Levels.CarStuntlevel1Template;

namespace Missions.Tests.PlayThrough;

/// <summary>Falling short of a jump, with the arrow keys: twice back to the respawn point, braked for two seconds; the third time the fail panel.</summary>
public sealed class StuntRetryTests
{
    public static TheoryData<int, string, float, float, float> Tracks => new()
    {
        // vehicle, respawn point, aim (x, z) beyond the first jump, the speed that falls short
        { 5, "Respawn1", MegaTrack.TrackX, MegaTrack.Pit1End - 10f, 6f },
        { 7, "Respawn", SkyTrack.DeckStart + 6f, SkyTrack.TrackZ, 7f },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Two_falls_put_the_car_back_and_the_third_shows_the_fail_panel(int index, string respawnName, float aimX, float aimZ, float speed)
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(index);
        var level = game.Level;
        var respawn = level.FindChild(respawnName)!;
        // The fail zone of the first jump: the one nearest its respawn point.
        var zone = level.GetComponentsInChildren<StuntTrack>().Where(z => z.Owner.Name == StuntTrack.FailName && z.Position[0] == respawn)
            .OrderBy(z => Vector3.Distance(z.Owner.Position, respawn.Position)).First();
        var failPanel = game.Control.FailPanel;
        var driver = game.Driver();
        var aim = new Vector3(aimX, 0f, aimZ);

        for (int fall = 1; fall <= 3; fall++)
        {
            int before = zone.Chances;
            driver.DriveUntil(() => zone.Chances < before || failPanel.ActiveSelf, aim, speed, $"fall {fall}");
            var car = game.Vehicle!;
            var body = car.GetComponent<RigidBody>()!;
            if (fall < 3)
            {
                Assert.Equal(2 - fall, zone.Chances);
                Assert.False(failPanel.ActiveSelf);
                Assert.True(Vector3.Distance(respawn.Position, car.Position) < 1.5f, $"fall {fall}: the car is at {car.Position}");
                Assert.Equal(5f, body.Drag);
                game.StepSeconds(2 + 0.05);
                Assert.Equal(0.01f, body.Drag);
            }
            else
            {
                Assert.Equal(0, zone.Chances);
                Assert.True(failPanel.ActiveSelf);
                Assert.True(Vector3.Distance(respawn.Position, car.Position) > 10f, "the third fall leaves the car where it fell");
                Assert.Equal(0.01f, body.Drag);
            }
        }
        Assert.Equal(0, game.Completions(index));
        Assert.False(game.Reopened().HasKey("Car" + index));
    }
}
