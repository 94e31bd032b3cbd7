/*
 * Checks how the follow camera closes in on its target's position and heading, in a scene with
 * just those two objects. Build puts the target ten units along x and leaves the camera at the
 * origin, facing +z. A frame lasts as long as a physics step, so one host step moves the camera
 * once. In that step it covers force x 0.02 of the remaining gap, limited to the whole gap.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Game.Gameplay;

namespace Frontend.Tests;

/// <summary>The follow camera, one physics step per frame (frames of exactly 0.02 s).</summary>
public class FollowCameraTests
{
    private static (HeadlessHost Host, FollowTargetCamera Camera, SceneObject Target) Build(float positionForce, float rotationForce, Quaternion targetRotation)
    {
        FollowTargetCamera camera = null!;
        SceneObject target = null!;
        var host = Play.Scene(b =>
        {
            target = b.Create("Target");
            target.Position = new Vector3(10, 0, 0);
            target.Rotation = targetRotation;
            camera = b.Create("Camera").AddComponent<FollowTargetCamera>();
            camera.Target = target;
            camera.PositionFolowForce = positionForce;
            camera.RotationFolowForce = rotationForce;
        }, new HeadlessOptions { FrameSeconds = 0.02f });
        return (host, camera, target);
    }

    /// <summary>
    /// With force 5 the share is 5 x 0.02 = 0.1, so x becomes 1. With 500 it is 10, which without
    /// the limit would throw the camera out to x = 100.
    /// </summary>
    [Theory]
    [InlineData(25f, 5f)]     // 25 x 0.02: half of the way each step
    [InlineData(50f, 10f)]    // 1: there in one step
    [InlineData(500f, 10f)]   // more than 1 still stops at the target
    [InlineData(5f, 1f)]
    public void Each_step_closes_its_share_of_the_distance(float force, float expectedX)
    {
        var (host, camera, _) = Build(force, 5f, Quaternion.Identity);
        host.Step();
        Assert.Equal(1, host.Clock.PhysicsStepCount);
        Assert.Equal(expectedX, camera.Owner.Position.X, 4);
        Assert.Equal(0f, camera.Owner.Position.Y);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_target_looking_straight_up_or_down_is_followed_as_looking_along_z(float pitch)
    {
        // A vertical view has no horizontal direction to follow, hence the fallback to +z. Force
        // 1000 completes the turn in one step, and the starting yaw of 120 makes sure the result
        // is not just the old heading.
        var (host, camera, _) = Build(5f, 1000f, Rotations.FromEuler(pitch, 0f, 0f));
        camera.Owner.Rotation = Rotations.FromEuler(0f, 120f, 0f);
        host.Step();
        var forward = camera.Owner.Forward;
        Assert.Equal(0f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.Z, 4);
    }

    [Fact]
    public void The_rotation_turns_upright_towards_the_targets_horizontal_heading()
    {
        // The pitch of -30 is dropped and only the yaw of 90 counts; a share of 25 x 0.02 = 0.5
        // turns the camera to 45.
        var (host, camera, _) = Build(5f, 25f, Rotations.FromEuler(-30f, 90f, 0f));
        host.Step();
        // Half way from +z towards +x, level.
        var forward = camera.Owner.Forward;
        Assert.Equal(45f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 2);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, camera.Owner.Up.Y, 4);
    }

    [Fact]
    public void Without_a_target_it_stays_and_says_so_once()
    {
        var (host, camera, target) = Build(5f, 5f, Quaternion.Identity);
        camera.Target = null;
        // Ten steps without a target, so a message for each step would leave ten lines where one
        // is allowed.
        host.Step(10);
        Assert.Equal(Vector3.Zero, camera.Owner.Position);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("no target"));
        _ = target;
    }
}
