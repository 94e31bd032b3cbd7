/*
 * Calls vehicles through the on-screen list and checks where they end up and how many rigid bodies
 * they carry. CallFromTheList does the pressing and AssertBesideTheCharacter holds the rule for a
 * called vehicle: active, near the call point, with exactly one body. The controller's index and
 * ConstantNum are both expected to name the vehicle last called. The last test bypasses the list,
 * since it has no button for an index out of range.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;
using TestKit;

namespace Entering.Tests;

/// <summary>
/// The vehicle list calls a parked vehicle to stand beside the character, under physics; the one
/// called before goes back to its parking point.
/// </summary>
public sealed class CallingVehiclesTests
{
    private static void CallFromTheList(EnteringGame game, int index)
    {
        var c = game.Control;
        var list = c.playercanvas.Named("VehicleList");
        // A list left open by an earlier call is used as it is, so the opening button is pressed
        // only when the list is hidden.
        if (!list.ActiveInHierarchy) game.Host.PressButton(c.playercanvas.Named("VehicleListButton"));
        game.Host.PressButton(list.Named("Vehicle" + index));
    }

    private static void AssertBesideTheCharacter(EnteringGame game, int index)
    {
        var parked = game.Parked[index];
        // The call point is the character's second child, so the order of its children matters
        // here.
        var callPoint = game.Character.GetChild(1);
        Assert.True(parked.ActiveSelf);
        // Heights are flattened to 0 before measuring, so only the distance over the ground
        // counts.
        Assert.True(Vector3.Distance(callPoint.Position with { Y = 0f }, parked.Position with { Y = 0f }) < 0.3f,
            $"{parked.Name} stands at {parked.Position}, the call point is {callPoint.Position}");
        Assert.Equal(1, game.RigidBodiesOn(parked));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Calling_the_same_vehicle_twice_keeps_it_beside_the_character_with_its_body(int index)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        CallFromTheList(game, index);
        AssertBesideTheCharacter(game, index);
        Assert.Equal(index, c.index);
        Assert.Equal(index, c.ConstantNum);

        // The second call names the vehicle that is already out. It must neither go back to its
        // parking point nor gain a second body.
        CallFromTheList(game, index);
        game.Host.Step();
        AssertBesideTheCharacter(game, index);
        game.Host.StepSeconds(1);
        Assert.True(game.Parked[index].GetComponent<Engine.Physics.RigidBody>()!.IsSimulated);
    }

    [Fact]
    public void Calling_another_vehicle_sends_the_first_back_to_its_point_without_a_body()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        CallFromTheList(game, 2);
        CallFromTheList(game, 6);
        game.Host.Step();

        var first = game.Parked[2];
        Assert.True(Vector3.Distance(c.VehiclesPositon[2].Position, first.Position) < 0.01f, $"{first.Name} stands at {first.Position}, its point is {c.VehiclesPositon[2].Position}");
        Assert.True(Rotations.Angle(c.VehiclesPositon[2].Rotation, first.Rotation) < 0.1f, $"{first.Name} is turned {Rotations.Angle(c.VehiclesPositon[2].Rotation, first.Rotation)} degrees off");
        Assert.Equal(0, game.RigidBodiesOn(first));
        AssertBesideTheCharacter(game, 6);
        Assert.Equal(6, c.index);
        Assert.Equal(6, c.ConstantNum);
    }

    [Fact]
    public void A_called_vehicle_is_entered_where_it_stands_and_the_switch_makes_its_copy()
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        CallFromTheList(game, 7);
        game.Host.StepSeconds(1);
        // The handle belongs to the vehicle, so the character is placed beside its new position
        // and not beside the parking point.
        game.StandOutside(7);
        game.WalkIntoHandle(7);
        game.UnlockWithRewardedAd();
        game.StepUntilSwitched(game.PressGetIn());

        Assert.Equal(7, c.index);
        Assert.True(c.Car_SpawnedPlayer.Exists());
        Assert.Equal(c.Temp[7].Name + "(Clone)", c.Car_SpawnedPlayer!.Name);
        // The seat is that of the pooled vehicle, not one on the copy.
        Assert.Same(game.Seat(7), game.Character.Parent);
    }

    /// <summary>
    /// The values are one below the first index, one past the last (9), and the largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_ten_vehicles_is_ignored_with_a_log_line(int index)
    {
        var game = EnteringGame.Start();
        var c = game.Control;
        // Calling vehicle 1 first gives the state something to lose: a reset to 0 or a vehicle
        // sent home would be noticed.
        CallFromTheList(game, 1);
        // ToArray takes the snapshot now; a lazy query would read the poses after the bad call and
        // compare them with themselves.
        var poses = game.Parked.Select(p => (p.Position, p.ActiveSelf)).ToArray();

        c.CallNewVehicle(index);
        game.Host.Step();

        Assert.True(game.Logged($"CallNewVehicle: there is no vehicle {index}"));
        Assert.Equal(1, c.index);
        Assert.Equal(1, c.ConstantNum);
        Assert.Equal(poses, game.Parked.Select(p => (p.Position, p.ActiveSelf)).ToArray());
        Assert.Equal(1, game.RigidBodiesOn(game.Parked[1]));
    }
}
