/*
 * Drives vehicle 0 onto the level's passenger stops and checks the timed sequence that follows:
 * the car is held, the passenger moves, the cameras change and the car is let go. Being held is
 * read from the car body's kinematic flag, and the durations from the host's clock. The pick-up
 * has to run before the drop-off, because it is what switches the drop-off on. The remaining tests
 * cover what may start a stop, and the trigger that takes the player back to free roaming.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Missions;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Paths;
using TestKit;
using L = Content.Levels.BusinesmanlvlTemplate;

namespace Missions.Tests.Levels;

/// <summary>The businessman's pick-up and drop-off: how long the car is held, what the passenger and the cameras do, and what is shown after.</summary>
public sealed class PassengerRuleTests
{
    /// <summary>
    /// The intro has to be over before the vehicle is entered. Vehicle 0 is the one whose
    /// completions and "Car0" setting the tests read. The caller disposes of the host.
    /// </summary>
    private static MissionHost Enter()
    {
        var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(0);
        return game;
    }

    /// <summary>
    /// Works for a stop that is still switched off, too; a name the level does not have fails here
    /// with a null reference.
    /// </summary>
    private static PickPassenger Stop(MissionHost game, string name) => game.Level.FindChild(name)!.GetComponent<PickPassenger>()!;

    [Fact]
    public void At_the_pick_up_the_car_is_held_five_seconds_while_he_walks_up_opens_the_door_and_sits_in()
    {
        using var game = Enter();
        var c = game.Control;
        var body = game.Vehicle!.GetComponent<RigidBody>()!;
        var chase = c.Car_camera.GetComponent<VehicleCamera>()!;
        var pickUp = Stop(game, "HotelPickUp");
        var businessman = pickUp.Passenger!;
        var dropOff = game.Level.FindChild("BankDropOff")!;
        // Measured before the car arrives, as the starting distance against which his walk is
        // judged later.
        float away = Vector3.Distance(businessman.Position, L.PickUpHold);

        // Touches without stepping, so that the wait below ends on the first frame that shows the
        // car held and the arrival time is right to about a frame.
        game.Touch(pickUp.Owner, frames: 0);
        game.Host.StepUntilTrue(() => body.IsKinematic, "the car to be held", 1);
        double arrived = game.Host.Clock.Time;
        Assert.True(body.IsKinematic);
        Assert.True(Vector3.Distance(L.PickUpHold, game.Vehicle!.Position) < 1e-3f);
        Assert.True(dropOff.ActiveSelf);
        // With the flag down and the collider off, this stop cannot be set off a second time while
        // the car stands in it.
        Assert.False(pickUp.pick);
        Assert.False(pickUp.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(pickUp.Owner.GetChild(0).ActiveSelf);
        Assert.True(pickUp.Anim!.GetBool("walk"));

        game.StepSeconds(2.5);
        Assert.True(pickUp.Anim.GetBool("open"));
        Assert.Equal(VehicleCameraMode.TopView, chase.Mode);
        Assert.True(Vector3.Distance(businessman.Position, game.Vehicle.Position) < away, "he walks up to the car");

        // Brings the time since arrival to about 5.05 seconds, just short of the release at 5.1:
        // he already sits and the camera is back, but the car must still be held.
        game.StepSeconds(2.55);
        Assert.True(pickUp.Anim.GetBool("sit"));
        Assert.Equal(VehicleCameraMode.ThirdPerson, chase.Mode);
        Assert.False(chase.Orbit);
        Assert.True(body.IsKinematic);

        game.Host.StepUntilTrue(() => !body.IsKinematic, "the car to be let go", 1);
        // The release is only seen on whole frames, so the range allows one frame early and three
        // late around 5.1 seconds.
        Assert.InRange(game.Host.Clock.Time - arrived, 5.1 - game.Host.FrameSeconds, 5.1 + 3 * game.Host.FrameSeconds);
        Assert.True(chase.Orbit);
        Assert.False(businessman.ActiveSelf);
        Assert.False(game.Level.FindChild("PickUpHold")!.ActiveSelf);
        Assert.True(c.AdBreakBwt.ActiveSelf);
        // Picking him up is only half of the job and must not count as a completion.
        Assert.Equal(0, game.Completions(0));
    }

    [Fact]
    public void At_the_drop_off_he_gets_out_and_walks_off_and_the_way_on_is_shown()
    {
        using var game = Enter();
        var c = game.Control;
        var body = game.Vehicle!.GetComponent<RigidBody>()!;
        // The pick-up is played through first, since it activates the drop-off; the car is then
        // taken off the stop before it touches the next one.
        game.Touch(Stop(game, "HotelPickUp").Owner, frames: 2);
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the pick-up to end", 6);
        game.TakeAway();
        var dropOff = Stop(game, "BankDropOff");
        var walker = dropOff.Passenger!;
        var nextPick = game.Level.FindChild(PickPassenger.NextPickName)!;

        game.Touch(dropOff.Owner, frames: 0);
        game.Host.StepUntilTrue(() => body.IsKinematic, "the car to be held", 1);
        double arrived = game.Host.Clock.Time;
        Assert.True(body.IsKinematic);
        Assert.True(walker.ActiveSelf);
        Assert.True(dropOff.Anim!.GetBool("getout"));
        // Something else comes in after the car: he still walks the car's way out.
        dropOff.obj = nextPick;
        // Looks in at 1.1 of the 5.5 seconds: he is already walking, while the way on must stay
        // hidden until the car is let go.
        game.StepSeconds(1.1);
        var follower = walker.GetComponent<PathFollower>()!;
        // The path must come from the car's second child, although the stop's recorded object has
        // just been swapped for another.
        Assert.Same(game.Vehicle!.GetChild(1).GetComponent<WaypointPath>(), follower.Path);
        Assert.True(follower.IsMoving);
        Assert.False(nextPick.ActiveSelf);

        game.Host.StepUntilTrue(() => !body.IsKinematic, "the car to be let go", 5);
        Assert.InRange(game.Host.Clock.Time - arrived, 5.5 - game.Host.FrameSeconds, 5.5 + 2 * game.Host.FrameSeconds);
        Assert.Equal(1, game.Completions(0));
        // Read from reopened settings, which shows that the completion was saved and not just held
        // in memory.
        Assert.Equal(1, game.Reopened().GetInt("Car0"));
        Assert.True(nextPick.ActiveSelf);
        Assert.True(c.Map.ActiveSelf);
        Assert.Contains(nextPick.GetComponent<MinimapMarker>()!, c.Map.GetComponent<MinimapView>()!.HighlightedMarkers);
        Assert.True(c.TypingDlgBar2.ActiveSelf);
        // Leaves the dialogue bar three seconds to show its text before the whole of it is
        // compared.
        game.StepSeconds(3);
        Assert.Equal(L.DropObjective, c.TypingDlgBar2.FindChild("Text")!.GetComponent<Engine.UI.UiText>()!.Text);
        // The third child of the car's path object marks the end of the way out.
        Assert.True(Vector3.Distance(walker.Position, game.Vehicle.GetChild(1).GetChild(2).Position) < 1f, "he walked to the end of the way out");
    }

    [Fact]
    public void Something_other_than_the_car_is_recorded_but_starts_nothing()
    {
        using var game = Enter();
        var pickUp = Stop(game, "HotelPickUp");
        // The crate has a body and a collider but no player tag, and it is dropped in just above
        // the stop's position.
        var crate = new SceneObject("Crate") { LocalPosition = pickUp.Owner.Position + new Vector3(0f, 0.8f, 0f) };
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        game.Runtime.AddToScene(crate);
        game.Host.Step(3);

        Assert.Same(crate, pickUp.obj);
        // The stop stays armed, with flag and collider still on, so the car can use it afterwards.
        Assert.True(pickUp.pick);
        Assert.True(pickUp.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(game.Vehicle!.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_way_on_takes_the_player_back_to_free_roaming_once_however_many_come_in()
    {
        using var game = Enter();
        var nextPick = game.Level.FindChild(PickPassenger.NextPickName)!;
        nextPick.SetActive(true);
        // A second body with the player's tag stands in the trigger along with the real arrival,
        // so two entries compete for a single return. It is kinematic so that it stays there.
        var twin = new SceneObject("PlayerTwin") { Tag = PickPassenger.PlayerTag, LocalPosition = nextPick.Position + new Vector3(0f, 1f, 0f) };
        twin.AddComponent<RigidBody>().IsKinematic = true;
        twin.AddComponent<BoxCollider>();
        game.Runtime.AddToScene(twin);

        game.Touch(nextPick);
        game.StepSeconds(1);

        Assert.Equal(1, game.BacksToRoaming());
    }

    [Fact]
    public void A_stop_tagged_finish_is_a_stop_whatever_its_name()
    {
        using var game = Enter();
        var pickUp = Stop(game, "HotelPickUp");
        // Only the name changes, the tag stays. If the name were looked at first, the touch would
        // send the player back to roaming instead of holding the car.
        pickUp.Owner.Name = PickPassenger.NextPickName;

        game.Touch(pickUp.Owner, frames: 2);

        Assert.True(game.Vehicle!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0, game.BacksToRoaming());
    }
}
