/*
 * Checks DriveVehicle.MoveToward and DriveVehicle.TurnToward on bare scene objects and
 * quaternions, without starting the game. The move tests cover exact landing far from the origin
 * and steps that stay in world units under a scaled parent. The turn tests cover the size of the
 * step, stopping at the target and the two quaternion signs that stand for one rotation.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;

namespace Entering.Tests;

/// <summary>The get-in machine's two motion rules: moving toward a point and turning toward a rotation.</summary>
public sealed class MotionRuleTests
{
    /// <summary>A seat on a vehicle far from the middle of the world, turned and raised, with the character on it.</summary>
    private static (SceneObject Seat, SceneObject Character) FarSeat(Vector3 at, float yaw)
    {
        // The tilts of 2 and -1 degrees bring all three axes into play, so converting between
        // world and seat space by yaw alone would not pass.
        var vehicle = new SceneObject("Vehicle") { LocalPosition = at, LocalRotation = Rotations.FromEuler(2f, yaw, -1f) };
        var seat = new SceneObject("Seat", vehicle) { LocalPosition = new Vector3(-0.42f, 0.38f, -0.05f) };
        var character = new SceneObject("Character", seat) { LocalPosition = new Vector3(-1.2f, -0.3f, 0.4f) };
        return (seat, character);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(140f, 0.05f, -76f, 90.7f)]
    [InlineData(1500f, 20f, -2300f, 213f)]
    [InlineData(-4000.5f, 3f, 7777.25f, -33f)]
    public void A_move_that_reaches_the_point_lands_on_it_exactly_wherever_the_vehicle_stands(float x, float y, float z, float yaw)
    {
        var (seat, character) = FarSeat(new Vector3(x, y, z), yaw);
        var handle = seat.TransformPoint(new Vector3(-1.33f, -0.38f, 0.15f));
        // The way is about 0.29 m and a step 0.094 m, so the fourth call arrives and the other 36
        // must leave the character exactly where it is.
        for (int frame = 0; frame < 40; frame++) DriveVehicle.MoveToward(character, handle, 6f / 64f);

        // The exact check is made in the seat's space, where numbers are small. Near 7777
        // neighbouring float values lie about 0.0005 apart, which is why the world check allows
        // 1e-3.
        var left = seat.InverseTransformPoint(handle) - character.LocalPosition;
        Assert.Equal(Vector3.Zero, left);
        Assert.True(Vector3.Distance(handle, character.Position) < 1e-3f);
    }

    [Fact]
    public void A_short_move_goes_its_step_along_the_way()
    {
        var obj = new SceneObject("Walker");
        // The target is 5 m away, so a step of 1 covers a fifth of (3, 0, 4), which is (0.6, 0,
        // 0.8).
        DriveVehicle.MoveToward(obj, new Vector3(3f, 0f, 4f), 1f);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), obj.Position);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 5f)]
    public void A_move_under_a_scaled_seat_goes_its_step_in_metres(float scale, float step)
    {
        var vehicle = new SceneObject("Vehicle") { LocalPosition = new Vector3(40f, 1f, -25f), LocalRotation = Rotations.FromEuler(0f, 30f, 0f) };
        // Under a scale of 2 a world step of 1 m is 0.5 in local units; adding the step to the
        // local position unconverted would move the character 2 m.
        var seat = new SceneObject("Seat", vehicle) { LocalScale = new Vector3(scale) };
        var character = new SceneObject("Character", seat);
        var from = character.Position;
        var target = from + new Vector3(6f, 0f, 8f);

        DriveVehicle.MoveToward(character, target, step);

        // 10 m to go: each call goes the step, in metres of the world.
        Assert.Equal(step, Vector3.Distance(from, character.Position), 4);
        Assert.Equal(10f - step, Vector3.Distance(target, character.Position), 4);
    }

    /// <summary>
    /// 90 with a step of 45 leaves 45; a step of 100 is capped at the target and leaves 0; a step
    /// of 0 leaves the whole 30.
    /// </summary>
    [Theory]
    [InlineData(90f, 45f, 45f)]
    [InlineData(90f, 100f, 0f)]
    [InlineData(170f, 10f, 160f)]
    [InlineData(30f, 0f, 30f)]
    public void A_turn_covers_its_step_of_the_angle_and_never_overshoots(float angle, float step, float left)
    {
        var from = Quaternion.Identity;
        var to = Rotations.FromEuler(0f, angle, 0f);
        var turned = DriveVehicle.TurnToward(from, to, step);
        Assert.Equal(left, Rotations.Angle(turned, to), 2);
    }

    [Fact]
    public void A_turn_onto_the_same_rotation_written_the_other_way_round_lands_on_it_exactly()
    {
        var to = Rotations.FromEuler(0f, 90.7f, 0f);
        var negated = Quaternion.Negate(to);
        // Both signs are the same rotation, but the comparison is by component, so the result must
        // be the target itself and not its negative.
        Assert.Equal(to, DriveVehicle.TurnToward(negated, to, 1f));
        var almost = Quaternion.Normalize(new Quaternion(to.X + 1e-5f, to.Y, to.Z, to.W));
        // Even a step of 0 must return the target here: a difference this small counts as having
        // arrived.
        Assert.Equal(to, DriveVehicle.TurnToward(almost, to, 0f));
        // Turning toward the rotation on its far side still takes the short way round.
        var turned = DriveVehicle.TurnToward(Quaternion.Negate(Rotations.FromEuler(0f, 80f, 0f)), to, 5f);
        // From 80 to 90.7 is 10.7 degrees, and a step of 5 leaves 5.7. Going the long way round
        // would leave 15.7.
        Assert.Equal(5.7f, Rotations.Angle(turned, to), 1);
    }
}
