/*
 * Drives the bus into the triggers of its stops and checks the timing, the cameras and which stop
 * completes mission 3. Enter gives each test a bus that the player already sits in, and the stops
 * are children 0 to 2 of the level: pick-up, first drop-off, second drop-off. While a stop runs,
 * the bus is held by making its body kinematic, and the next stop is switched on at the end. Tests
 * that begin at a later stop switch it on themselves.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay;
using TestKit;
using L = Content.Levels.BusLevelTemplate;

namespace Missions.Tests.Levels;

/// <summary>The bus's stops: the boarding's length and cameras, and which drop-off completes the run.</summary>
public sealed class BusRuleTests
{
    private static MissionHost Enter()
    {
        var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(3);
        return game;
    }

    private static SceneObject Trigger(MissionHost game, int stop, string tag) => game.Level.GetChild(stop).FindChild(tag)!;

    [Fact]
    public void At_the_pick_up_the_bus_stops_in_the_bay_for_the_boarding_fourteen_seconds_and_a_half()
    {
        using var game = Enter();
        var c = game.Control;
        var body = game.Vehicle!.GetComponent<RigidBody>()!;
        var bay = Trigger(game, 0, CarComponents.BusPickTag);

        // No frames are stepped here, so that the next wait catches the first frame on which the
        // bus is held and the time taken below is exact.
        game.Touch(bay, frames: 0);
        game.Host.StepUntilTrue(() => body.IsKinematic, "the bus to stop", 1);
        double stopped = game.Host.Clock.Time;
        Assert.Equal(bay.Position, game.Vehicle!.Position);
        Assert.False(bay.GetComponent<BoxCollider>()!.Enabled || bay.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(game.Level.GetChild(0).ActiveSelf);
        Assert.True(game.Level.FindChild("BoardingCamera")!.ActiveSelf);

        // The limit of 16 seconds leaves room above the 14.4 seconds that the four waits add up
        // to.
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the boarding to end", 16);
        // Four waits in a row, each ending on the first frame after its time.
        Assert.InRange(game.Host.Clock.Time - stopped, 14.4 - game.Host.FrameSeconds, 14.4 + 4 * game.Host.FrameSeconds);
        Assert.True(c.Car_camera.ActiveSelf && c.car_canvas.ActiveSelf);
        Assert.True(game.Level.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void The_second_drop_off_completes_the_run_even_without_the_first()
    {
        using var game = Enter();
        // Stop 2 is opened by hand, as neither the pick-up nor the first drop-off has been made.
        game.Level.GetChild(2).SetActive(true);

        game.Touch(Trigger(game, 2, CarComponents.BusDrop2Tag));
        // The 4.3 seconds have to outlast the whole stop, because the bus must be free again
        // below.
        game.StepSeconds(4.3);

        Assert.Equal(1, game.Completions(3));
        Assert.False(game.Level.GetChild(2).ActiveSelf);
        Assert.False(game.Vehicle!.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_first_drop_off_alone_never_completes_and_opens_the_second_stop()
    {
        using var game = Enter();
        var dropCamera = game.Vehicle!.FindChild("DropCamera")!;
        game.Level.GetChild(1).SetActive(true);

        // The drop camera takes over from the car camera as soon as the stop is touched, and the
        // two change back before the 4.3 seconds are over.
        game.Touch(Trigger(game, 1, CarComponents.BusDrop1Tag));
        Assert.True(dropCamera.ActiveSelf);
        Assert.False(game.Control.Car_camera.ActiveSelf);
        Assert.True(game.Log.Contains("Is this working??"));
        game.StepSeconds(4.3);

        Assert.Equal(0, game.Completions(3));
        Assert.True(game.Level.GetChild(2).ActiveSelf);
        Assert.False(game.Level.GetChild(1).ActiveSelf);
        Assert.False(dropCamera.ActiveSelf);
        Assert.True(game.Control.Car_camera.ActiveSelf);
        Assert.False(game.Level.GetChild(5).ActiveSelf);
    }
}
