/*
 * Plays the bus mission of vehicle 3 in one run, from getting in, through three stops, to the
 * walking screen. At each stop the test drives up with BusToStop and then follows the cameras and
 * passengers; at the first two it also waits for the bus's body to stop being kinematic, which
 * ends the hold. The order is fixed, since the end of one stop switches on what the next needs.
 * The completion is expected only at the third.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Platform.Paths;
using TestKit;
using L = Content.Levels.BusLevelTemplate;

namespace Missions.Tests.PlayThrough;

/// <summary>The bus mission played from getting in to free roaming, driving with the arrow keys.</summary>
public sealed class BusPlayTests
{
    [Fact]
    public void Three_board_at_the_first_stop_one_gets_off_at_each_of_the_next_two()
    {
        using var game = new MissionHost(withAds: true);
        game.PastIntro();
        game.GetInto(3);
        var level = game.Level;
        var c = game.Control;
        var bus = game.Vehicle!;
        var body = bus.GetComponent<RigidBody>()!;
        Assert.True(Vector3.Distance(L.Start, bus.Position) < 0.5f);
        var boardingCamera = level.FindChild("BoardingCamera")!;
        var dropCamera = bus.FindChild("DropCamera")!;

        var driver = game.Driver();
        driver.BusToStop(body, L.PickUpZ, 8f, "the first stop");
        Assert.True(Vector3.Distance(MissionRoutes.BusLane(L.PickUpZ), bus.Position) < 0.1f);
        Assert.True(boardingCamera.ActiveSelf);
        // While the passengers board, the boarding camera replaces both the driving camera and the
        // driving controls; the end of the hold brings them back.
        Assert.False(c.Car_camera.ActiveSelf || c.car_canvas.ActiveSelf);
        var walker = level.FindChild("Passenger1")!;
        // Noted while the bus has only just been held, so the distance five seconds later shows
        // that he walked.
        var waited = walker.Position;
        game.StepSeconds(5);
        Assert.True(Vector3.Distance(waited, walker.Position) > 1f, "the first passenger walks to the door");
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the boarding to end", 10);
        Assert.False(boardingCamera.ActiveSelf);
        Assert.True(c.Car_camera.ActiveSelf && c.car_canvas.ActiveSelf);
        Assert.All(new[] { "Passenger1", "Passenger2", "Passenger3" }, n => Assert.False(level.FindChild(n)!.ActiveSelf));
        // Child 1 comes on when boarding ends and child 2 after the first drop-off. These lookups
        // go by index, so reordering the level's children breaks them.
        Assert.True(level.GetChild(1).ActiveSelf);

        driver.BusToStop(body, L.Drop1Z, 10f, "the second stop");
        Assert.True(dropCamera.ActiveSelf);
        game.StepSeconds(2);
        // Child 5 is the passenger who gets off here; he follows his path during the hold and is
        // hidden when it ends.
        var leaving = level.GetChild(5);
        Assert.True(leaving.ActiveSelf);
        Assert.True(leaving.GetComponent<PathFollower>()!.IsMoving);
        game.Host.StepUntilTrue(() => !body.IsKinematic, "the first drop-off to end", 4);
        Assert.False(dropCamera.ActiveSelf);
        Assert.False(leaving.ActiveSelf);
        // The second stop must not complete the mission yet.
        Assert.Equal(0, game.Completions(3));
        Assert.True(level.GetChild(2).ActiveSelf);

        driver.BusToStop(body, L.Drop2Z, 10f, "the third stop");
        game.Host.StepUntilTrue(() => game.Completions(3) == 1, "the mission to complete", 5);
        // Read from the settings file, so the completion has been saved and not only logged.
        Assert.Equal(1, game.Reopened().GetInt("Car3"));
        Assert.False(level.GetChild(2).ActiveSelf);
        Assert.False(level.FindChild("Passenger3")!.ActiveSelf);

        game.Host.PressButton(c.ShowPopUpNextMission.FindDescendant("NextButton")!);
        // The level is checked only once the walking screen is back, because by then it must be
        // gone.
        game.Host.StepUntilTrue(() => c.playercanvas.ActiveInHierarchy, "the walking screen after the mission", 6);
        Assert.True(level.IsDestroyed);
    }
}
