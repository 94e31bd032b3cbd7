/*
 * Checks the forces HandleTyreGrip puts on a car by comparing its velocity after one physics step
 * with a hand-worked value. Build makes a one-object scene with a chosen air time, velocity, tyre
 * count and, if wanted, no body; the test then runs the frames itself. The cases cover air time
 * below, at and above 0.3 s, the effect of a ground source, and a missing body.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Game.Gameplay;

namespace Frontend.Tests;

/// <summary>Tyre grip on a free body (no gravity of its own, no drag), one physics step per frame.</summary>
public class TyreGripTests
{
    private const float Mass = 1000f;
    /// <summary>
    /// Serves as both the host's frame length and the time in the expected values, so the two
    /// cannot drift apart.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Says how many tyres touch the ground, as wheel probes would.</summary>
    private sealed class FakeGround : Component, IGroundContactSource
    {
        public int Tyres;
        public int TyresOnGround => Tyres;
    }

    /// <summary>
    /// A null tyre count adds no ground source at all, which is a different case from a source
    /// reporting 0. Without a body the returned Body is null, so a caller passing withBody: false
    /// must not touch it.
    /// </summary>
    private static (HeadlessHost Host, HandleTyreGrip Grip, RigidBody Body) Build(float airTime, Vector3 velocity, int? tyres = null, bool withBody = true)
    {
        HandleTyreGrip grip = null!;
        RigidBody body = null!;
        var host = Play.Scene(b =>
        {
            var car = b.Create("Car");
            // Yawed a quarter turn: its right is world -z and its forward world +x.
            car.Rotation = Rotations.FromEuler(0f, 90f, 0f);
            if (withBody)
            {
                body = car.AddComponent<RigidBody>();
                body.Mass = Mass;
                body.UseGravity = false;
                body.AngularDrag = 0f;
                body.Velocity = velocity;
            }
            if (tyres is { } t) car.AddComponent<FakeGround>().Tyres = t;
            grip = car.AddComponent<HandleTyreGrip>();
            grip.airTime = airTime;
        }, new HeadlessOptions { FrameSeconds = Step });
        return (host, grip, body);
    }

    /// <summary>
    /// Three decimals are enough here: the smallest change looked for is 0.066 m/s.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void Early_in_the_air_it_grips_against_sliding_and_presses_down_with_forward_speed()
    {
        // Over one step the forces change the velocity by force / 1000 x 0.02, that is -0.066 on y
        // and +0.112 on z, giving (3, -0.066, -1.888).
        var v = new Vector3(3f, 0f, -2f); // 3 forward, 2 to the right
        var (host, grip, body) = Build(airTime: 0.29f, v);
        host.Step();

        Assert.Equal(2f, grip.xVel, 4);
        Assert.Equal(3f, grip.zVel, 4);
        // grip: right x 2 x 1000 x -140 x 0.02 = 5600 N along +z; downforce: up x -55000 x 3 x 0.02 = -3300 N.
        var force = new Vector3(0f, -3300f, 5600f);
        AssertClose(v + force / Mass * Step, body.Velocity);
    }

    [Fact]
    public void At_exactly_the_limit_no_force_is_added()
    {
        var v = new Vector3(3f, 0f, -2f);
        // Adding the 0.02 s step first would make this 0.32 and bring in the extra weight, so the
        // limit has to be compared before the air time grows.
        var (host, _, body) = Build(airTime: 0.3f, v);
        host.Step();
        AssertClose(v, body.Velocity);
    }

    [Fact]
    public void Long_in_the_air_it_adds_twice_the_weight()
    {
        var v = new Vector3(3f, 0f, -2f);
        var (host, _, body) = Build(airTime: 0.31f, v);
        host.Step();
        // Twice 9.81 over 0.02 s is 0.3924 m/s downwards; the sideways and forward speeds stay as
        // they were, so no grip acts here.
        AssertClose(v + 2f * new Vector3(0f, -9.81f, 0f) * Step, body.Velocity);
    }

    [Fact]
    public void Without_a_ground_source_the_air_time_only_grows_and_the_tyre_count_stays_at_nothing()
    {
        var (host, grip, _) = Build(airTime: 0f, Vector3.Zero);
        host.Step(20);
        Assert.Equal(20 * Step, grip.airTime, 4);
        Assert.Equal(20 * Step, grip.unstableTime, 4);
        Assert.Equal(0, grip.tiresOnGround);
    }

    [Fact]
    public void Tyres_on_the_ground_start_the_air_time_afresh_and_keep_the_grip()
    {
        var v = new Vector3(3f, 0f, -2f);
        // The 5 s would mean extra weight, but the tyres reset it to 0 before the forces are
        // chosen, and the step is added afterwards. That order gives both the grip forces and an
        // air time of 0.02.
        var (host, grip, body) = Build(airTime: 5f, v, tyres: 4);
        host.Step();

        Assert.Equal(Step, grip.airTime, 4);
        AssertClose(v + new Vector3(0f, -3300f, 5600f) / Mass * Step, body.Velocity);
    }

    [Fact]
    public void A_source_with_no_tyres_down_leaves_the_air_time_running()
    {
        // Having a source is not enough to reset the air time; it must report at least one tyre,
        // so 5 becomes 5.02.
        var (host, grip, _) = Build(airTime: 5f, Vector3.Zero, tyres: 0);
        host.Step();
        Assert.Equal(5f + Step, grip.airTime, 4);
    }

    [Fact]
    public void Without_a_rigid_body_it_says_so_once_and_does_nothing()
    {
        var (host, grip, _) = Build(airTime: 0f, Vector3.Zero, withBody: false);
        host.Step(10);
        // Ten frames must leave a single line, so the complaint is not repeated per frame.
        Assert.Single(host.Log.Lines, l => l.Message.Contains("no rigid body"));
        Assert.Equal(0f, grip.xVel);
    }
}
