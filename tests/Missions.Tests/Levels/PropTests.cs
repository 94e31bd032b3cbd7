/*
 * Puts spinners, crates and pick-ups into the running scene one at a time and lets physics act on
 * them. The crate and pick-up tests share a pusher, a kinematic box whose tag decides whether it
 * passes for the player. Crates hang without gravity until they are hit, so gravity coming on is
 * itself a sign of the hit. Speeds and angles are compared after a number of host steps, and a
 * probe records the velocity step by step where the exact step matters.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Missions;

namespace Missions.Tests.Levels;

/// <summary>The props of the levels: spinners, crates knocked away by the player's vehicle, and pick-ups that vanish.</summary>
public sealed class PropTests
{
    /// <summary>
    /// The intro is skipped before a prop goes in; the caller disposes of the host.
    /// </summary>
    private static MissionHost Game() => new MissionHost().PastIntro();

    [Theory]
    [InlineData(FanRotate.Axis.X)]
    [InlineData(FanRotate.Axis.Y)]
    [InlineData(FanRotate.Axis.Z)]
    public void A_spinner_turns_its_speed_in_degrees_every_physics_step_about_its_own_axis(FanRotate.Axis axis)
    {
        using var game = Game();
        // Both the holder and the fan are tilted, so the fan's own axes differ from those of the
        // world and of its parent, and a turn about the wrong one would move the axis checked
        // below.
        var holder = new SceneObject("Holder") { LocalRotation = Rotations.FromEuler(20f, 35f, -10f) };
        var fan = new SceneObject("Fan", holder) { LocalRotation = Rotations.FromEuler(0f, 15f, 30f) };
        fan.AddComponent(new FanRotate { speed = 3f, RotateAxis = axis });
        game.Runtime.AddToScene(holder);
        Vector3 Axis() => axis switch { FanRotate.Axis.X => fan.Right, FanRotate.Axis.Y => fan.Up, _ => fan.Forward };
        var before = fan.Rotation;
        var axisBefore = Axis();
        // Physics steps are counted from the clock, because a host step need not be exactly one
        // physics step.
        long steps = game.Host.Clock.PhysicsStepCount;

        game.Host.Step(10);

        long turned = game.Host.Clock.PhysicsStepCount - steps;
        Assert.True(turned > 0);
        // At a speed of 3, ten physics steps make 30 degrees; the angle is compared to two
        // decimals.
        Assert.Equal(3f * turned % 360f, Rotations.Angle(before, fan.Rotation), 2);
        Assert.True(Vector3.Distance(axisBefore, Axis()) < 1e-4f, "it turns about its own axis, which stays put");
    }

    /// <summary>
    /// The quarter turn about the vertical points the crate's forward along positive X, across the
    /// pusher's approach from the south. A shove along its own forward can so be told from a plain
    /// push north.
    /// </summary>
    private static (SceneObject Crate, RigidBody Body) Crate(MissionHost game, Vector3 at, float mass = 1f)
    {
        var crate = new SceneObject("Crate") { LocalPosition = at, LocalRotation = Rotations.FromEuler(0f, 90f, 0f) };
        var body = crate.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent(new AddForce());
        game.Runtime.AddToScene(crate);
        game.Host.Step(2);
        return (crate, body);
    }

    private static SceneObject Pusher(MissionHost game, string tag, Vector3 at)
    {
        // Kinematic, so the collision moves the crate and not the pusher.
        var pusher = new SceneObject("Pusher") { Tag = tag, LocalPosition = at };
        pusher.AddComponent<RigidBody>().IsKinematic = true;
        pusher.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        game.Runtime.AddToScene(pusher);
        return pusher;
    }

    [Fact]
    public void A_crate_hit_by_the_player_is_shoved_back_along_its_own_forward_and_falls_every_time()
    {
        using var game = Game();
        var at = Touching.Clear + new Vector3(0f, 5f, 0f);
        var (crate, body) = Crate(game, at);
        // The crate faces east; the player comes at it from the south.
        var pusher = Pusher(game, AddForce.PlayerTag, at + new Vector3(0f, 0f, -0.95f));

        game.Host.Step(3);

        Assert.True(body.UseGravity);
        // Forward is east, so being shoved back means a negative X.
        Assert.True(body.Velocity.X < -5f, $"shoved west: {body.Velocity}");

        // The pusher is lifted 20 metres away and physics runs, so that the contact ends and the
        // next approach counts as a new hit. Gravity is on by now and the crate falls meanwhile,
        // which is why its speed and place are reset again before the second hit.
        body.Velocity = Vector3.Zero;
        crate.Position = at;
        pusher.Position = at + new Vector3(0f, 20f, 0f);
        game.Host.Step(3);
        body.Velocity = Vector3.Zero;
        crate.Position = at;
        pusher.Position = at + new Vector3(0f, 0f, -0.95f);
        game.Host.Step(3);
        Assert.True(body.Velocity.X < -5f, $"shoved again: {body.Velocity}");
    }

    /// <summary>Writes down the body's velocity at the start of every physics step (after the step before), and when the hit came.</summary>
    private sealed class VelocityProbe : Component
    {
        /// <summary>
        /// Has to be set before the first physics step, which reads it without a check.
        /// </summary>
        public RigidBody? Body;
        public readonly List<Vector3> AfterEachStep = new();
        public int? HitAt;

        protected override void EveryPhysicsStep() => AfterEachStep.Add(Body!.Velocity);

        /// <summary>
        /// Keeps the first hit only. The count at that moment is the index of the next entry, which
        /// holds the velocity left by the step that found the hit.
        /// </summary>
        protected override void OnCollisionEntered(Collision collision) => HitAt ??= AfterEachStep.Count;
    }

    [Fact]
    public void The_shove_is_a_force_of_600_newtons_over_the_one_step_after_the_hit()
    {
        using var game = Game();
        var at = Touching.Clear + new Vector3(0f, 5f, 0f);
        // A crate of 2 kg: 600 N over one 0.02 s step is 6 m/s; an impulse would be there at once, an acceleration twice as large.
        var (crate, body) = Crate(game, at, mass: 2f);
        var probe = new VelocityProbe { Body = body };
        crate.AddComponent(probe);
        // Lets the crate and probe run once, then empties the list, so that the entries start with
        // the pusher's arrival.
        game.Host.Step();
        probe.AfterEachStep.Clear();
        Pusher(game, AddForce.PlayerTag, at + new Vector3(0f, 0f, -0.95f));

        game.Host.Step(8);

        // The sign is turned round so that speed to the west reads as positive.
        var west = probe.AfterEachStep.Select(v => -v.X).ToArray();
        // Asks for at least three entries after the one at the hit, so that the check for a steady
        // speed has something to look at.
        Assert.True(probe.HitAt is int hit && hit + 3 < west.Length, $"the hit came too late: {probe.HitAt}");
        int h = probe.HitAt!.Value;
        Assert.True(body.UseGravity);
        // The step that found the hit ends with the crate still at rest; the force acts during the next step only,
        // and after it the crate keeps its speed (the contact with the pusher takes a little).
        Assert.InRange(west[h], -0.05f, 0.05f);
        Assert.All(west[(h + 1)..], x => Assert.InRange(x, 5.9f, 6.05f));
    }

    [Fact]
    public void A_crate_hit_by_anything_else_stays_up()
    {
        using var game = Game();
        var at = Touching.Clear + new Vector3(0f, 5f, 0f);
        var (_, body) = Crate(game, at);
        // Same place and distance as in the player's hit, so the tag is the only difference that
        // can keep the crate up.
        Pusher(game, "Untagged", at + new Vector3(0f, 0f, -0.95f));

        game.Host.Step(3);

        Assert.False(body.UseGravity);
        // The contact itself may nudge the crate a little, so the limit is not zero, but it lies
        // well short of the shove of more than 5.
        Assert.True(body.Velocity.X > -1f);
    }

    [Theory]
    [InlineData(AddForce.PlayerTag, false)]
    [InlineData("Untagged", true)]
    public void A_pick_up_vanishes_when_the_player_touches_it(string tag, bool staysAfter)
    {
        using var game = Game();
        var at = Touching.Clear + new Vector3(0f, 1f, 0f);
        var star = new SceneObject("Star") { LocalPosition = at };
        var box = star.AddComponent<BoxCollider>();
        // As a trigger the star reports the touch without pushing back, so the pusher can be set
        // down right on top of it.
        box.IsTrigger = true;
        star.AddComponent<pickUp>();
        game.Runtime.AddToScene(star);
        game.Host.Step();

        Pusher(game, tag, at);
        game.Host.Step(3);

        Assert.Equal(staysAfter, star.ActiveSelf);
    }
}
