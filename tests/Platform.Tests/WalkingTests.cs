/*
 * Walks a character around a flat test scene with held keys, either pushed through a rigid body or
 * moving itself, and checks direction, speed, height and ground contact. WalkRig.Build makes the
 * ground, camera and player and steps half a second before handing the rig over. The tests then
 * hold keys, step the host and compare positions. Most run in both modes, so the same limits apply
 * to each.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Platform.Walking;

namespace Platform.Tests;

/// <summary>The walking character on flat ground, on a capsule body or moving itself.</summary>
internal sealed class WalkRig
{
    public HeadlessHost Host = null!;
    public WalkingController Walker = null!;
    public SceneObject Camera = null!;

    public Vector3 Position => Walker.Owner.Position;

    public static WalkRig Build(bool body = true, float cameraYaw = 0f, Vector3? start = null, Action<Engine.Scenes.SceneBuilder>? extras = null)
    {
        var rig = new WalkRig();
        rig.Host = Fixtures.Scene(b =>
        {
            var ground = b.Create("Ground");
            ground.Layer = CityLayers.Ground;
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
            rig.Camera = b.Create("playercamera");
            rig.Camera.Rotation = Rotations.FromEuler(20f, cameraYaw, 0f);
            var player = b.Create("Player");
            player.Layer = CityLayers.Character;
            player.Position = start ?? Vector3.Zero;
            // Half the height of 1.8 equals the centre's 0.9, so the capsule's lowest point is the
            // player's origin. Position.Y is therefore the height of the feet, which the ground
            // checks rely on.
            player.AddComponent(new CapsuleCollider { Center = new Vector3(0f, 0.9f, 0f), Height = 1.8f, Radius = 0.35f });
            if (body) player.AddComponent(new RigidBody { Mass = 70f });
            rig.Walker = player.Add<WalkingController>(w => w.CameraTransform = rig.Camera);
            extras?.Invoke(b);
        });
        // Lets a character placed at ground level come to rest. One that starts higher has already
        // been falling for half a second when the caller receives it.
        rig.Host.StepSeconds(0.5);
        return rig;
    }
}

public class WalkingMovementTests
{
    [Theory]
    [InlineData(true, 0f, Key.Up, 0f, 1f)]
    [InlineData(true, 0f, Key.Right, 1f, 0f)]
    [InlineData(true, 90f, Key.Up, 1f, 0f)]
    [InlineData(true, 90f, Key.Left, 0f, 1f)]
    [InlineData(true, 180f, Key.S, 0f, 1f)]
    [InlineData(false, 0f, Key.W, 0f, 1f)]
    [InlineData(false, -90f, Key.D, 0f, 1f)]
    public void The_character_walks_the_way_the_stick_points_seen_from_the_camera(bool body, float cameraYaw, Key key, float dx, float dz)
    {
        // The expected directions follow from the camera's yaw: at 90 degrees it looks along +X,
        // so Up leads to +X and Left to +Z. The camera is also pitched 20 degrees down, which must
        // neither slow the walk nor push it into the ground.
        var rig = WalkRig.Build(body, cameraYaw);
        var from = rig.Position;
        rig.Host.Input.Hold(key);
        // Two seconds at 4 m/s give 8 m at most; the lower limit of 7 m allows about a quarter of
        // a second to be lost in getting up to speed.
        rig.Host.StepSeconds(2);

        var moved = rig.Position - from;
        var flat = Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z));
        Assert.True(Vector3.Dot(flat, new Vector3(dx, 0f, dz)) > 0.99f, $"walked {moved}");
        // About 4 m/s once going.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 7f, 8.1f);
        Assert.InRange(rig.Walker.CurrentSpeed, 3.9f, 4.01f);
        // It faces the way it walks, and stays upright on the ground.
        Assert.True(Vector3.Dot(rig.Walker.Owner.Forward, flat) > 0.99f);
        Assert.True(rig.Walker.Owner.Up.Y > 0.999f);
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
        Assert.True(rig.Walker.IsGrounded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Letting_go_stops_it_and_switching_it_off_ignores_the_keys(bool body)
    {
        var rig = WalkRig.Build(body);
        rig.Host.Input.Hold(Key.Up);
        rig.Host.StepSeconds(1);
        rig.Host.Input.ReleaseAllKeys();
        // Gives the character time to slow down, so the position taken next is that of a standing
        // one and later drift can be told apart from stopping distance.
        rig.Host.StepSeconds(0.5);
        var stopped = rig.Position;
        rig.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(stopped, rig.Position) < 0.02f);

        rig.Walker.Enabled = false;
        rig.Host.Input.Hold(Key.Up);
        rig.Host.StepSeconds(1);
        Assert.True(Vector3.Distance(stopped, rig.Position) < 0.05f);
    }
}

public class WalkingGroundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_character_above_the_ground_falls_onto_it(bool body)
    {
        var rig = WalkRig.Build(body, start: new Vector3(0f, 4f, 0f));
        // Free fall over the half second spent in Build covers about 1.2 m, so from 4 m up the
        // character is still well clear of the ground.
        Assert.False(rig.Walker.IsGrounded);
        rig.Host.StepSeconds(2);
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
        Assert.True(rig.Walker.IsGrounded);
    }

    [Fact]
    public void Moving_itself_it_steps_up_a_kerb_and_slides_along_a_wall()
    {
        var rig = WalkRig.Build(body: false, extras: b =>
        {
            var kerb = b.Create("Sidewalk");
            kerb.Layer = CityLayers.Ground;
            // With a centre at 0.075 and a height of 0.15, the top is at 0.15 m and spans z = 4 to
            // 8. After 1.6 s at up to 4 m/s the character has walked roughly 6 m and stands on it.
            kerb.Position = new Vector3(0f, 0.075f, 6f);
            kerb.AddComponent(new BoxCollider { Size = new Vector3(20f, 0.15f, 4f) });
            var wall = b.Create("Wall");
            wall.Layer = CityLayers.Buildings;
            wall.Position = new Vector3(0f, 2f, 12f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 4f, 1f) });
        });
        rig.Host.Input.Hold(Key.Up);
        rig.Host.StepSeconds(1.6);
        Assert.InRange(rig.Position.Y, 0.14f, 0.16f); // up on the sidewalk
        rig.Host.StepSeconds(3);
        // The wall's near face is at 12 - 0.5 = 11.5. A capsule of radius 0.35 touches it with its
        // centre at 11.15, and the range allows 0.05 m either way.
        Assert.InRange(rig.Position.Z, 11.5f - 0.35f - 0.05f, 11.5f - 0.3f); // at the wall, not in it

        // Up is still held, so the character now pushes diagonally into the wall. The blocked
        // forward part must be dropped while the sideways part carries on, giving more than 2 m
        // along X in the next second.
        rig.Host.Input.Hold(Key.Right); // along the wall
        var at = rig.Position;
        rig.Host.StepSeconds(1);
        Assert.True(rig.Position.X - at.X > 2f, $"slid from {at} to {rig.Position}");
        Assert.True(rig.Position.Z < 11.5f - 0.3f);
    }
}
