/*
 * Plays the way into a vehicle once per index and checks the game at the handle, right after the
 * press and after the switch. The theory drives EnteringGame step by step, and the order matters
 * because each step needs the state left by the one before. It then splits on
 * MissionTable.IsAircraft into one of two private checks that read the same GameControl. A car
 * copy is found in Car_SpawnedPlayer and an aircraft copy in ActivePlayer, and each check also
 * asserts that the other slot is empty.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Gameplay;
using Game.Platform.Camera;
using Game.Platform.Minimap;
using Game.Platform.Vehicles;
using TestKit;

namespace Entering.Tests;

/// <summary>
/// The player walks up to a parked vehicle, watches the rewarded ad the handle offers, presses
/// get in and, 3 s later, drives a copy of that vehicle (or flies an aircraft copy) with the
/// cameras, screens, traffic, minimap and mission level that go with it.
/// </summary>
public sealed class GettingInTests
{
    /// <summary>
    /// One number picks the parked vehicle, its drivable template in Temp and its mission row, so
    /// these lists must keep the same order.
    /// </summary>
    public static TheoryData<int> AllVehicles => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(AllVehicles))]
    public void Every_vehicle_is_entered_from_its_handle_and_switched_to_three_seconds_after_the_press(int index)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.StandOutside(index);
        game.WalkIntoHandle(index);

        // A parked vehicle's handle offers the ad-gated button; the ad brings the plain one.
        Assert.True(c.getInVehicleAd.ActiveInHierarchy);
        Assert.False(c.getInVehicle.ActiveInHierarchy);
        Assert.Equal(index, game.Machine.container);
        game.UnlockWithRewardedAd();
        Assert.False(c.getInVehicleAd.ActiveInHierarchy);

        // The returned game time is the zero point for the 3 s wait measured below.
        double pressed = game.PressGetIn();
        Assert.True(GameControl.driving);
        Assert.Equal(index, c.index);
        Assert.True(c.FadeIn.ActiveInHierarchy);
        Assert.False(c.playercanvas.ActiveInHierarchy);
        Assert.Same(c.AudioClips[6], c.GameAudioScre.Clip);
        Assert.True(c.animator.GetBool("DriveCar"));
        // Driving is already true here although no copy exists yet, so that flag alone does not
        // mean there is a vehicle to control.
        Assert.False(c.Car_SpawnedPlayer.Exists() || c.ActivePlayer.Exists());

        game.StepUntilSwitched(pressed);
        double switchedAfter = game.Time - pressed;
        // A switch at 3.05 s passes, while one at 2.98 s or 3.2 s fails.
        Assert.InRange(switchedAfter, 3, 3 + 0.1);
        Assert.False(c.FadeIn.ActiveInHierarchy);

        // The character sat down inside the 3 s and went out of sight with its vehicle.
        Assert.Equal(PlayerCarStatus.Sit, game.Machine.playerCarStatus);
        Assert.Same(game.Seat(index), game.Character.Parent);
        // The parent only shows that the character is attached to the seat; the distance shows
        // that it has also moved all the way there.
        Assert.True(Vector3.Distance(game.Seat(index).Position, game.Character.Position) < 1e-3f);
        Assert.All(game.Parked, p => Assert.False(p.ActiveSelf, $"{p.Name} is still shown"));
        Assert.False(game.Character.ActiveInHierarchy);
        Assert.False(c.playercamera.ActiveInHierarchy);
        Assert.False(c.animator.Enabled);

        // The mission level of the vehicle is loaded.
        var levelTemplate = game.Runtime.Templates.Load(MissionTable.Row(index)!.LevelTemplate)!;
        Assert.True(c.InstantiatedObject.Exists());
        Assert.Equal(levelTemplate.Name + "(Clone)", c.InstantiatedObject!.Name);

        if (MissionTable.IsAircraft(index)) AssertFlying(game, index);
        else AssertDriving(game, index);
    }

    /// <summary>
    /// Compares by reference, so that the registry, the control's player field and the chase camera
    /// must all hold the one controller that sits on the new copy.
    /// </summary>
    private static void AssertDriving(EnteringGame game, int index)
    {
        var c = game.Control;
        var copy = c.Car_SpawnedPlayer!;
        Assert.Equal(c.Temp[index].Name + "(Clone)", copy.Name);
        Assert.False(c.ActivePlayer.Exists());
        var controller = copy.GetComponent<VehicleController>()!;
        Assert.Same(controller, game.Registry.ActivePlayerVehicle);
        Assert.Same(controller, c.player);
        Assert.True(controller.EngineRunning && controller.CanControl && controller.Enabled);
        Assert.False(copy.GetComponent<RigidBody>()!.IsKinematic);

        Assert.True(c.Car_camera.ActiveInHierarchy);
        Assert.Same(controller, c.Car_camera.GetComponent<VehicleCamera>()!.Target);
        Assert.True(c.car_canvas.ActiveInHierarchy);
        Assert.False(c.CraftCamera.ActiveInHierarchy);

        // For 5 and 7 traffic must target the object that owns the control; for index 0, say, it
        // must target the copy.
        bool stunt = index is 5 or 7;
        Assert.True(game.Traffic.Enabled);
        Assert.Same(stunt ? c.Owner : copy, game.Traffic.CurrentTarget);

        // Only 0 to 3 show the map. For index 6 the map must be hidden, and its target is not
        // checked.
        bool minimap = index <= 3;
        Assert.Equal(minimap, c.Map.ActiveInHierarchy);
        var view = c.Map.GetComponent<MinimapView>()!;
        if (minimap) Assert.Same(copy.GetComponent<MinimapCamera>(), view.Target);
    }

    private static void AssertFlying(EnteringGame game, int index)
    {
        var c = game.Control;
        Assert.True(c.ActivePlayer.Exists());
        Assert.Equal(c.Temp[index].Name + "(Clone)", c.ActivePlayer!.Name);
        Assert.False(c.Car_SpawnedPlayer.Exists());
        // An aircraft is not entered in the registry as the player's vehicle, so code that reads
        // it must cope with null while the player flies.
        Assert.Null(game.Registry.ActivePlayerVehicle);
        Assert.False(game.Traffic.Enabled);
        Assert.True(c.CraftCamera.ActiveInHierarchy);
        Assert.True(c.CraftControl.ActiveInHierarchy);
        Assert.False(c.Car_camera.ActiveInHierarchy);
        Assert.False(c.car_canvas.ActiveInHierarchy);
        Assert.False(c.Map.ActiveInHierarchy);
    }
}
