/*
 * Checks the yaw-offset rule on bare scene objects, with no host running. PlaceWithYawOffset takes
 * the position in world space but the rotation from the point's local quaternion, and
 * YawOffsetRotation adds the offset in degrees to that quaternion's y component.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Gameplay;

namespace Gameplay.Tests.Pool;

/// <summary>The yaw-offset placement under a moved and turned parent (the table of point rotations runs on the real scene).</summary>
public sealed class PlacementTests
{
    [Fact]
    public void Position_comes_from_the_world_pose_and_rotation_from_the_local_one()
    {
        var parent = new SceneObject("Parking") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Rotations.FromEuler(0, 90, 0) };
        var point = new SceneObject("Point", parent) { LocalPosition = new Vector3(0, 0, 5) };
        var car = new SceneObject("Car");

        // The parent's quarter turn carries the local (0, 0, 5) to (5, 0, 0), and its own position
        // adds 10, which gives x = 15. The point's local rotation is the identity, so the yaw is 0
        // + 90 and the parent's turn adds nothing.
        Placement.PlaceWithYawOffset(car, point, 90f);

        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), car.Position) < 1e-4f, $"position {car.Position}");
        Assert.True(MathF.Abs(Rotations.DeltaAngle(Rotations.ToEuler(car.Rotation).Y, 90f)) < 2e-3f);
    }

    [Theory]
    [InlineData(0f, 45f)]
    [InlineData(30f, 45.2588f)]
    public void The_offset_is_added_to_the_yaw_component(float pointYaw, float expectedYaw)
    {
        var point = new SceneObject("Point") { LocalRotation = Rotations.FromEuler(0, pointYaw, 0) };

        // For a point turned 30 degrees the y component is sin 15° = 0.2588, so the result is
        // 45.2588 and not 75.
        var yaw = Rotations.ToEuler(Placement.YawOffsetRotation(point, 45f)).Y;

        Assert.True(MathF.Abs(Rotations.DeltaAngle(yaw, expectedYaw)) < 2e-3f, $"yaw {yaw}");
    }
}
