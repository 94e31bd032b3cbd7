/*
 * Takes the player into a vehicle and out again, waiting on game conditions wherever motion
 * decides the timing. The main theory drives a car away, gets out and checks in stages: what
 * changes at the press, what the screens show 2.5 s later, and how things stand once the character
 * walks. The other tests follow the door's angle as PlayerCarStatus advances, and the simple
 * control mode, in which the character keeps its seat.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Gameplay;
using Game.Platform.Minimap;
using Game.Platform.Walking;
using TestKit;

namespace Entering.Tests;

/// <summary>
/// Getting out of a car by the get-out button: the drivable copy goes, the parked vehicle stands
/// where the car was left, the character climbs out to the handle and walks again, the door shut;
/// the mission level stays until the mission ends.
/// </summary>
public sealed class GettingOutTests
{
    /// <summary>
    /// Leaves out 4, 8 and 9. The theory reads Car_SpawnedPlayer, which stays empty for an
    /// aircraft.
    /// </summary>
    public static TheoryData<int> Cars => new() { 0, 1, 2, 3, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_parked_vehicle_stands_where_the_car_was_left_and_the_character_climbs_out_and_walks(int index)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.GetInto(index);
        var copy = c.Car_SpawnedPlayer!;
        // The copy and the level are held here, before getting out, so that the test can later ask
        // whether these very objects still exist.
        var level = c.InstantiatedObject!;

        // A short drive, then a stop, away from the parking spot.
        game.Host.Input.Hold(Key.Up);
        game.Host.StepSeconds(1.5);
        game.Host.Input.Release(Key.Up);
        game.Host.Input.Hold(Key.Space);
        // The pose is compared to within 0.05 m later, so the car has to be at rest before it is
        // read. The extra 0.3 s after the brake is released lets it settle.
        game.Host.StepUntilTrue(() => copy.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, "the car to stop", 6);
        game.Host.Input.Release(Key.Space);
        game.Host.StepSeconds(0.3);
        var leftAt = copy.Position;
        var leftFacing = copy.Rotation;
        // Without this distance the position check after getting out could pass for a parked
        // vehicle that was never moved from its spot.
        Assert.True(Vector3.Distance(leftAt, c.VehiclesPositon[index].Position) > 2f, $"the car only got to {leftAt}");

        game.PressGetOut();
        Assert.False(copy.Exists());
        Assert.False(GameControl.driving);
        Assert.Same(c.AudioClips[7], c.GameAudioScre.Clip);

        var parked = game.Parked[index];
        Assert.True(parked.ActiveSelf);
        Assert.True(Vector3.Distance(leftAt, parked.Position) < 0.05f, $"parked at {parked.Position}, the car was left at {leftAt}");
        Assert.True(Rotations.Angle(leftFacing, parked.Rotation) < 2f);
        // Exactly one body, with the template's mass: a missing body or a second one left by
        // getting out would fail here or on the next line.
        Assert.Equal(1, game.RigidBodiesOn(parked));
        Assert.Equal(c.Temp[index].GetComponent<RigidBody>()!.Mass, parked.GetComponent<RigidBody>()!.Mass);
        Assert.All(game.Parked.Where(p => p != parked), p => Assert.False(p.ActiveSelf, $"{p.Name} is shown"));

        Assert.Null(game.Registry.ActivePlayerVehicle);
        Assert.True(c.playercamera.ActiveInHierarchy);
        Assert.False(c.Car_camera.ActiveInHierarchy);
        Assert.False(c.car_canvas.ActiveInHierarchy);
        Assert.True(c.animator.Enabled);
        Assert.Same(game.Character.GetComponent<MinimapCamera>(), c.Map.GetComponent<MinimapView>()!.Target);
        // Traffic goes back to the character, except for 5 and 7, where it targets the control's
        // owner just as it does during the drive.
        Assert.Same(index is 5 or 7 ? c.Owner : game.Character, game.Traffic.CurrentTarget);
        Assert.True(level.Exists(), "the mission level stays until the mission ends");
        Assert.True(c.FadeIn.ActiveInHierarchy);

        // The fade is up at the press; 2.5 s later it must be gone and the walking screen back,
        // before the test waits for the character to walk.
        game.Host.StepSeconds(2.5);
        Assert.True(c.playercanvas.ActiveInHierarchy);
        Assert.False(c.FadeIn.ActiveInHierarchy);

        game.StepUntilWalking();
        var character = game.Character;
        var handle = game.Handle(index);
        Assert.True(Vector3.Distance(handle.Position, character.Position) < 0.05f, $"the character stands at {character.Position}, the handle is at {handle.Position}");
        var euler = character.EulerAngles;
        // X and Z must be zero to three decimals, so the character stands upright even if the car
        // was left on a tilt. Y is free, as it depends on where the car faced.
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        Assert.True(character.FindChild("Model")!.ActiveSelf);
        Assert.True(character.GetComponent<WalkingController>()!.Enabled);
        Assert.False(character.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(character.GetComponent<CapsuleCollider>()!.Enabled);
        // A shut door has the identity as its local rotation, so the angle to the identity is how
        // far the door still stands open.
        Assert.True(Rotations.Angle(Quaternion.Identity, game.Descriptor(index).door!.LocalRotation) < 0.5f, "the door is left ajar");
        Assert.True(handle.ActiveSelf);
        Assert.Equal(6f, c.PlayerAnim.GetFloat("CarStatus"));
        Assert.False(c.PlayerAnim.GetBool("DriveCar"));

        // And the player walks on with the arrow keys.
        var standing = character.Position;
        game.Host.Input.Hold(Key.Down);
        game.Host.StepSeconds(0.6);
        game.Host.Input.Release(Key.Down);
        Assert.True(Vector3.Distance(standing, character.Position) > 1f, "the character does not walk");
    }

    /// <summary>
    /// Vehicle 0 has flipdoor false and must open to 45 degrees about Y; vehicle 9 has it true and
    /// must open to -45 degrees about Z.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f, 45f, 0f)]
    [InlineData(9, true, 0f, 0f, -45f)]
    public void The_door_swings_open_about_its_up_axis_or_a_canopy_about_its_forward_axis(int index, bool canopy, float x, float y, float z)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        Assert.Equal(canopy, game.Descriptor(index).flipdoor);
        game.StandOutside(index);
        game.WalkIntoHandle(index);
        game.UnlockWithRewardedAd();
        game.PressGetIn();

        // Waiting for the status instead of a fixed time reads the angle just as the machine
        // leaves the opening stage, before the door is shut again.
        game.Host.StepUntilTrue(() => game.Machine.playerCarStatus == PlayerCarStatus.inCar, "the door to be opened", 3);
        var open = Rotations.FromEuler(x, y, z);
        Assert.True(Rotations.Angle(open, game.Descriptor(index).door!.LocalRotation) < 0.5f,
            $"the door stands at {Rotations.ToEuler(game.Descriptor(index).door!.LocalRotation)}, open is ({x}, {y}, {z})");
        game.Host.StepUntilTrue(() => game.Machine.playerCarStatus == PlayerCarStatus.Sit, "the character to sit", 3);
        Assert.True(Rotations.Angle(Quaternion.Identity, game.Descriptor(index).door!.LocalRotation) < 0.5f, "the door is not shut behind the driver");
        // The fade is still up, so the door has opened and shut and the character has sat down
        // before the switch comes.
        Assert.True(c.FadeIn.ActiveInHierarchy);
    }

    [Fact]
    public void With_simple_controls_the_character_stays_in_its_seat_after_getting_out()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        game.GetInto(0);
        // Set only after the drive has begun, so getting in runs in the mode the game started with
        // and only getting out meets the simple mode.
        c.controlMode = ControlMode.simple;
        game.PressGetOut();
        // Leaves enough time for a climb-out, had one begun, to show as a changed status or
        // parent.
        game.Host.StepSeconds(5);

        Assert.True(game.Machine.gettingOnCar);
        Assert.Equal(PlayerCarStatus.Sit, game.Machine.playerCarStatus);
        Assert.Same(game.Seat(0), game.Character.Parent);
        Assert.True(game.Character.FindChild("Model")!.ActiveSelf);
    }
}
