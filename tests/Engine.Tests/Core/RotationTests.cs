/*
 * Checks the rotation helpers and the way child poses follow their parents. Angles are in degrees
 * and +Z is forward, with +X to the right and +Y up. Results are compared by distance or by the
 * angle between rotations, since floating-point maths seldom gives exact values. The last test
 * applies the same conventions to SceneObject, where a child's world pose combines its local pose
 * with its parent's.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_tips_the_nose_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));
        // Roll is applied first, then pitch, then yaw.
        var q = Rotations.FromEuler(30, 60, 45);
        // In a quaternion product the rightmost factor acts first: 45 degrees of roll, then 30 of
        // pitch, then 60 of yaw.
        var expected = Rotations.AngleAxis(60, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(45, Vector3.UnitZ);
        Assert.True(Rotations.Angle(expected, q) < 0.01f);
    }

    /// <summary>
    /// Pitch stays within 90 degrees of level in each row (350 amounts to -10), where one set of
    /// yaw and roll belongs to a rotation and the angles themselves can be compared.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(80, 190, 300)]
    [InlineData(0, 359, 0)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.05f);
        // Stricter than the check above: the same numbers must come back, so 350 has to return as
        // 350 and not as -10.
        Near(new Vector3(x, y, z), Rotations.ToEuler(q), 0.05f);
    }

    [Fact]
    public void Look_rotation_is_defined_for_degenerate_input()
    {
        // A zero vector has no direction to look in, so the result is the identity rotation rather
        // than NaN.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        var up = Rotations.LookRotation(Vector3.UnitY); // forward parallel to up
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Move_and_rotate_towards_stop_at_the_target()
    {
        Assert.Equal(new Vector3(1, 0, 0), Rotations.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1));
        // The gap of 0.5 is shorter than the step of 1, so the move ends on the target instead of
        // passing it.
        Assert.Equal(new Vector3(10, 0, 0), Rotations.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1));
        var to = Rotations.FromEuler(0, 90, 0);
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, Rotations.RotateTowards(Quaternion.Identity, to, 45)), 2);
        // A step of 720 degrees far exceeds the 90 to go, so it must land on the target and not
        // spin past it.
        Assert.True(Rotations.Angle(to, Rotations.RotateTowards(Quaternion.Identity, to, 720)) < 1e-3f);
    }

    [Fact]
    public void Parenting_can_keep_the_world_pose_or_take_the_local_one()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Rotations.FromEuler(0, 90, 0) };
        var child = new SceneObject("c") { LocalPosition = new Vector3(0, 0, 1) };

        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(0, 0, 1), child.Position);
        // Detaching has to leave the child at world (0, 0, 1), because that becomes its local
        // position in the next call.
        child.SetParent(null);

        child.SetParent(parent, keepWorldPose: false);
        // The parent's 90 degree yaw turns local (0, 0, 1) into (1, 0, 0); adding the parent's
        // (10, 0, 0) gives (11, 0, 0).
        Near(new Vector3(11, 0, 0), child.Position); // local forward of a parent turned right
        Near(Vector3.UnitX, child.Forward);

        int version = child.PoseVersion;
        parent.Position = new Vector3(0, 5, 0);
        // Moving the parent alone must change the child's version too, so that code watching it
        // notices inherited movement.
        Assert.NotEqual(version, child.PoseVersion);
        Near(new Vector3(1, 5, 0), child.Position);
        Assert.Equal(parent, child.Root.GetChild(0).Parent);
    }
}
